/*
 * Punches a tower's scale and tilt when it is damaged, then returns both to where they were.
 * Animate picks the settings entry for the health left and plays an up phase and a down phase in
 * one sequence. Running blocks a new punch until the sequence completes or Stop ends it, as
 * disabling does.
 */
using Units.UnitHealth;

namespace Units.Animation;

/// <summary>A scale-and-wobble punch on a tower, chosen by its remaining health.</summary>
public class TowerDamageScaleAnimation : Behaviour
{
    [Serializable]
    public class TowerDamageSettings
    {
        /// <summary>A fraction of full health; the first entry at or above the remaining fraction is taken.</summary>
        public float hpPercent;
        public Vector3 scale = Vector3.One;
        public float maxRandRotation;
        public Ease easeUp = Ease.OutQuad;
        public Ease easeDown = Ease.OutQuad;
        public float durationUp = 0.1f;
        public float durationDown = 0.2f;
    }

    [SerializeField] protected TowerDamageSettings[] settings = [];

    private Sequence? _anim;

    public bool Running { get; private set; }

    public void Animate(Health health)
    {
        // The resting scale and angles are read below, so a punch started midway would keep a
        // distorted pose as the one to return to.
        if (Running) return;
        var fraction = health.Value / health.MaxValue;
        TowerDamageSettings? entry = null;
        // The first match wins, so entries belong in ascending hpPercent: with 0.3, 0.6 and 1, a
        // fraction of 0.5 takes 0.6. Above the highest entry nothing plays.
        foreach (var s in settings)
        {
            if (s is not null && s.hpPercent >= fraction)
            {
                entry = s;
                break;
            }
        }
        if (entry is null) return;
        var keptScale = Transform.LocalScale;
        var keptAngles = Transform.LocalEulerAngles;
        var rx = Random.Range(-entry.maxRandRotation, entry.maxRandRotation);
        var rz = Random.Range(-entry.maxRandRotation, entry.maxRandRotation);
        var seq = Tweens.Sequence().SetLink(SceneObject);
        // Each Join runs beside the Append before it, so scale and tilt rise together and then
        // fall together.
        seq.Append(Transform.TweenScale(entry.scale, entry.durationUp).SetEase(entry.easeUp))
            .Join(Transform.TweenLocalRotate(new Vector3(rx, 0f, rz), entry.durationUp).SetEase(entry.easeUp))
            .Append(Transform.TweenScale(keptScale, entry.durationDown).SetEase(entry.easeDown))
            .Join(Transform.TweenLocalRotate(keptAngles, entry.durationDown).SetEase(entry.easeDown));
        seq.OnComplete(() => Running = false);
        _anim = seq;
        Running = true;
    }

    public void Stop()
    {
        var anim = _anim;
        _anim = null;
        if (anim is { IsActive: true }) anim.Complete();
        Running = false;
    }

    protected override void OnDisable() => Stop();
}
