/*
 * Keeps a pool of icon views in step with the level effects that target no unit. The first enable
 * fills the pool with empty slots, and each enable then runs Refresh, which fills slots from the
 * front and empties the rest. Changes made while the strip stays enabled appear only when Refresh
 * is called.
 */
using System.Globalization;
using Boosters;
using Data;
using Level;
using UI.Cards;
using Utils;

namespace UI.Effects;

/// <summary>The strip of small icons of the level effects not linked to a unit.</summary>
public class EffectPreviewHolder : Behaviour
{
    public const int StartPoolCount = 10;

    public EffectPreview? effectPreview;
    public Transform? effectHolder;
    public ScrollRect? scrollView;

    private LevelBoosterEffectsHolder? _levelBoosterEffectsHolder;
    private IObjectResolver? _objectResolver;
    private readonly List<EffectPreview> _listOfEffectsViews = new();

    public IReadOnlyList<EffectPreview> Views => _listOfEffectsViews;

    [Inject]
    public void Inject(LevelBoosterEffectsHolder levelBoosterEffectsHolder, IObjectResolver objectResolver)
    {
        _levelBoosterEffectsHolder = levelBoosterEffectsHolder;
        _objectResolver = objectResolver;
    }

    protected override void OnEnable()
    {
        // The pool is built once; if the template or holder was missing, the list is still empty
        // and the next enable tries again.
        if (_listOfEffectsViews.Count == 0) PopulateEffects();
        Refresh();
    }

    private void PopulateEffects()
    {
        if (!effectPreview.Exists() || !effectHolder.Exists()) return;
        effectPreview!.SceneObject.SetActive(false);
        for (var i = 0; i < StartPoolCount; i++)
        {
            // The resolver is preferred so that the copies can receive their injected rarity
            // config.
            var view = _objectResolver is not null ? _objectResolver.Instantiate(effectPreview, effectHolder) : EngineObject.Instantiate(effectPreview, effectHolder);
            view.SetEmpty();
            view.SceneObject.SetActive(true);
            _listOfEffectsViews.Add(view);
        }
    }

    public void Refresh()
    {
        if (!effectPreview.Exists() || !effectHolder.Exists()) return;
        var index = 0;
        if (_levelBoosterEffectsHolder is not null)
        {
            foreach (var info in _levelBoosterEffectsHolder.GetInfos())
            {
                if (info.ForUnit.Enabled) continue;
                // The index is passed by ref and serves afterwards as the number of filled slots.
                var view = TransformUtils.GetOrCreateViewInChildren(effectHolder!, effectPreview!, _listOfEffectsViews, ref index, _objectResolver);
                view.SetEffect(info);
                view.SceneObject.SetActive(true);
            }
        }
        if (scrollView.Exists()) scrollView!.Enabled = index > 9;
        // Spare slots are emptied, not hidden: 4 effects in a pool of 10 leave six empty frames
        // visible.
        for (var i = index; i < _listOfEffectsViews.Count; i++) _listOfEffectsViews[i].SetEmpty();
    }
}
