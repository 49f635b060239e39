/*
 * Shows each entry of the level's reward storage as a row made from a template. Start hides the
 * template and builds the first list; each later enabling rebuilds it through Refresh. Rows are
 * kept in one list and reused, so a rebuild overwrites old rows before it needs new ones.
 */
using System.Globalization;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using UI.Cards;
using Units;
using Utils;

namespace UI;

/// <summary>The list of rewards granted in the level, rebuilt whenever it is shown.</summary>
public class ResourceRewardsContainer : Behaviour, IUINeedInject
{
    public ResourceRewardView? template;
    public Transform? rewardsContainer;
    public ScrollRect? scroll;
    public CanvasGroup? fade;

    private LevelResourceStorage? _levelResourceStorage;
    private readonly List<ResourceRewardView> _views = new();
    private bool _started;

    public SceneObject InjectObject => SceneObject;
    public IReadOnlyList<ResourceRewardView> Views => _views;

    [Inject]
    public void Inject(LevelResourceStorage levelResourceStorage) => _levelResourceStorage = levelResourceStorage;

    protected override void Start()
    {
        _started = true;
        if (template.Exists()) template!.SceneObject.SetActive(false);
        Refresh();
        if (scroll.Exists())
            scroll!.OnValueChanged.AddListener(p =>
            {
                // The scroll position is 1 at the top and 0 at the bottom, so the fade is full
                // down to 0.85 and then thins out: 0.425 gives 0.5.
                if (fade.Exists()) fade!.Alpha = Math.Clamp(p.Y / 0.85f, 0f, 1f);
            });
    }

    protected override void OnEnable()
    {
        if (_started && _levelResourceStorage is not null) Refresh();
    }

    public void Refresh()
    {
        if (_levelResourceStorage is null || !template.Exists() || !rewardsContainer.Exists()) return;
        var index = 0;
        foreach (var (resource, amount) in _levelResourceStorage.Rewards)
        {
            var view = TransformUtils.GetOrCreateViewInChildren(rewardsContainer!, template!, _views, ref index);
            view.SetUp(resource, amount);
            view.SceneObject.SetActive(true);
        }
        // The index now equals the number of rewards, so rows left from a longer list are hidden
        // and kept for reuse.
        for (var i = index; i < _views.Count; i++) _views[i].SceneObject.SetActive(false);
        if (scroll.Exists()) scroll!.VerticalNormalizedPosition = 1f;
    }
}
