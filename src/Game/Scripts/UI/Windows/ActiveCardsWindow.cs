/*
 * Lists the effects handed over in ShowData, one row per effect. SetParameters fills rows in
 * order, reusing those from earlier showings, creating what is missing and hiding the surplus. It
 * then scrolls to the top and sets the fade, which the scroll listener added in Start keeps up to
 * date.
 */
using Boosters;
using UI.Effects;

namespace UI.Windows;

/// <summary>The list of the level's active effect cards, opened from the card bar; keeps the game paused.</summary>
public class ActiveCardsWindow : UiWindow, IUiWindow<ActiveCardsWindow, ActiveCardsWindow.ShowData>, IWindowPause, IUINeedInject
{
    public Button? start;
    public SimpleEffectUI? template;
    public Transform? holder;
    public CanvasGroup? fade;
    public ScrollRect? scroll;

    private IObjectResolver? _objectResolver;
    private readonly List<SimpleEffectUI> _createdElements = new();

    public SceneObject InjectObject => SceneObject;
    public IReadOnlyList<SimpleEffectUI> Rows => _createdElements;

    public sealed record ShowData(IEnumerable<AppliedLevelEffectInfo> AllEffects) : IUiWindowParams<ActiveCardsWindow, ShowData>;

    [Inject]
    public void Inject(IObjectResolver objectResolver) => _objectResolver = objectResolver;

    protected override void Start()
    {
        // Despite its name this button closes the window; Close is reached through the IUiWindow
        // interface, hence the cast.
        if (start.Exists()) start!.OnClick.AddListener(() => ((IUiWindow)this).Close());
        if (template.Exists()) template!.SceneObject.SetActive(false);
        if (scroll.Exists()) scroll!.OnValueChanged.AddListener(_ => UpdateFade());
    }

    public void SetParameters(ShowData parameters)
    {
        var i = 0;
        if (template.Exists() && holder.Exists())
        {
            foreach (var info in parameters.AllEffects)
            {
                SimpleEffectUI row;
                if (_createdElements.Count > i) row = _createdElements[i];
                else
                {
                    // Creating the row through the resolver lets it receive its injected
                    // dependencies; without a resolver it is a plain copy.
                    row = _objectResolver is not null ? _objectResolver.Instantiate(template!, holder) : EngineObject.Instantiate(template!, holder);
                    _createdElements.Add(row);
                }
                row.SetUp(info);
                row.SceneObject.SetActive(true);
                i++;
            }
        }
        for (var k = i; k < _createdElements.Count; k++) _createdElements[k].SceneObject.SetActive(false);
        if (scroll.Exists()) scroll!.VerticalNormalizedPosition = 1f;
        UpdateFade();
    }

    public void UpdateFade()
    {
        if (!fade.Exists() || !scroll.Exists()) return;
        var content = scroll!.Content;
        var viewport = scroll.Viewport ?? scroll.Transform as RectTransform;
        // Content that fits the viewport leaves nothing to scroll to, so no fade is shown.
        if (content is null || viewport is null || content.Rect.Height <= viewport.Rect.Height)
        {
            fade!.Alpha = 0f;
            return;
        }
        // Full from the top (1) down to 0.85, then thinner towards the end: 0.425 gives 0.5 and 0
        // gives 0.
        fade!.Alpha = Math.Clamp(scroll.VerticalNormalizedPosition / 0.85f, 0f, 1f);
    }
}
