using Boosters;
using Units.Parameters;

namespace Units.UnitHealth;

/// <summary>A tower's bar: slides and scales in and out, and marks attack and health boosts.</summary>
public class TowerHealthBar : LocationHealthBar
{
    public Transform? hpView;
    public Transform? hpHolder;
    public float targetOx;
    public float animTime = 0.25f;
    public Ease ease = Ease.OutQuad;
    public bool animateOnDisable;
    public SceneObject? attackBoost;
    public SceneObject? hpBoost;
    public Renderer? healthBoostedRender;

    private Sequence? _s;
    // The slide is made once and restarted towards the new ends: a bar shown and hidden all fight makes no garbage.
    private Sequence? _slide;
    private Tweener<float>? _slideX;
    private Tweener<System.Numerics.Vector3>? _slideScale;
    private float _slideTime;
    private IParamsModifier? _modifier;

    protected override void Start()
    {
        if (!_unit.Exists()) return;
        if (healthBoostedRender.Exists()) healthBoostedRender!.SceneObject.SetActive(false);
        if (attackBoost.Exists()) attackBoost!.SetActive(false);
        if (hpBoost.Exists()) hpBoost!.SetActive(false);
        SubscribeWhenReady().Forget();
    }

    private async ValueTask SubscribeWhenReady()
    {
        var unit = _unit!;
        try
        {
            await Async.WaitUntil(() => !unit.Exists() || unit.IsInitialized, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!unit.Exists()) return;
        _modifier = unit.ParamsModifier;
        _modifier.OnParamAffected += OnParamAffected;
    }

    public void OnParamAffected(ParamType p)
    {
        if (p != ParamType.MaxHealth && p != ParamType.Damage) return;
        var b = false;
        // Walked by index: an effect coming or going on a tower under fire must make no garbage.
        if (_modifier is BoosterEffectsHolder holder)
            for (var i = 0; i < holder.Effects.Count; i++)
                if (holder.Effects[i] is IModifyingParamBooster booster && booster.ParameterType == p && booster.PositiveChange) { b = true; break; }
        if (p == ParamType.Damage)
        {
            if (attackBoost.Exists()) attackBoost!.SetActive(b);
        }
        else
        {
            if (hpBoost.Exists()) hpBoost!.SetActive(b);
            if (healthBoostedRender.Exists()) healthBoostedRender!.SceneObject.SetActive(b);
        }
    }

    public override void ChangeHealthFill(float fill)
    {
        base.ChangeHealthFill(fill);
        if (healthBoostedRender.Exists() && healthBoostedRender!.SceneObject.ActiveSelf) SetFill(healthBoostedRender, fill);
    }

    public override void MakeVisible(bool status)
    {
        // Every hit asks to show the bar: one already shown (or sliding in) keeps its slide, and no new one is made.
        if (status == Visible) return;
        base.MakeVisible(status);
        var endX = status ? targetOx : 0f;
        var endScale = status ? 1f : 0f;
        _s?.Complete();
        _s = null;
        if (!status && !animateOnDisable)
        {
            if (hpHolder.Exists()) hpHolder!.LocalPosition = hpHolder.LocalPosition with { X = endX };
            if (hpView.Exists()) hpView!.LocalScale = new System.Numerics.Vector3(endScale);
            return;
        }
        _s = Slide(endX, endScale);
    }

    private Sequence Slide(float endX, float endScale)
    {
        var h = hpHolder.Exists() ? hpHolder : null;
        var v = hpView.Exists() ? hpView : null;
        var reuse = _slide is { IsActive: false } && _slideTime == animTime && (_slideX is not null) == (h is not null) &&
                    (_slideScale is not null) == (v is not null) && (h is null || ReferenceEquals(_slideX!.Link, h)) &&
                    (v is null || ReferenceEquals(_slideScale!.Link, v));
        if (reuse)
        {
            _slideX?.ChangeEndValue(endX).SetEase(ease);
            _slideScale?.ChangeEndValue(new System.Numerics.Vector3(endScale)).SetEase(ease);
            _slide!.Restart();
            return _slide;
        }
        return BuildSlide(h, v, endX, endScale);
    }

    // Apart from Slide: the closure over the holder would otherwise be made at every call, reused or not.
    private Sequence BuildSlide(Transform? h, Transform? v, float endX, float endScale)
    {
        var seq = Tweens.Sequence();
        _slideX = null;
        _slideScale = null;
        if (h is not null)
            seq.Append(_slideX = Tweens.To(() => h.LocalPosition.X, x => h.LocalPosition = h.LocalPosition with { X = x }, endX, animTime).SetEase(ease).SetLink(h));
        if (v is not null) seq.Join(_slideScale = v.TweenScale(endScale, animTime).SetEase(ease));
        _slideTime = animTime;
        return _slide = seq.SetLink(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _s?.Complete();
        if (_modifier is not null) _modifier.OnParamAffected -= OnParamAffected;
    }
}
