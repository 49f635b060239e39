/*
 * Runs one slot of the card bar. Inject hooks the slot to booster and resource changes, SetUp
 * gives it a unit and a tap action, and both kinds of change lead to UpdatePrice, which recomputes
 * the price and whether the unit is affordable. That flag decides between the enabling animation
 * and the darkened look, and the button animations read it too. One sequence field is shared, so a
 * new animation first completes the old.
 */
using System.Numerics;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using Units;
using Units.Parameters;
using Utils;

namespace UI.Cards;

/// <summary>
/// One slot of the card bar: the unit's picture and price, darkened while unaffordable; a tap (or a hold, which
/// repeats the tap) asks the deck to spawn the unit.
/// </summary>
public class SpawnUnitCardUI : Behaviour
{
    public SceneObject? emptyState;
    public SceneObject? unitState;
    public Image? frame;
    /// <summary>The rarity's ornamented border over the card.</summary>
    public Image? rarityFrame;
    public Image? classFrame;
    public CanvasGroup? fade;
    public UiGradient? gradientBg;
    public Text? spawnPrice;
    public ButtonWithClickOnPress? spawnButton;
    public UnitView? unitView;
    public float animationTime = 0.3f;
    public float actionDelayAfterButtonPressed = 0.05f;
    public float fadeEndVal = 0.6f;
    public float enableTime = 0.3f;
    public Vector3 scaleDown = new(0.9f, 0.9f, 1f);
    public Vector3 scaleUp = new(1.1f, 1.1f, 1f);

    protected LevelBoosterEffectsHolder? _levelBoosterEffectsHolder;
    protected RarityVisualConfig? _rarityVisualConfig;
    protected LevelResourceStorage? _levelResourceStorage;
    protected BrainsResource? _brainsResource;
    protected ZombieUnitConfig? _zombieUnitConfig;
    private IDisposable? _sub;
    private Sequence? _animation;
    /// <summary>
    /// Written by UpdatePrice; the click animation reads it again when it ends.
    /// </summary>
    protected bool _canSpawn;

    public ZombieUnitConfig? Unit => _zombieUnitConfig;
    public bool CanSpawn => _canSpawn;

    [Inject]
    public void Inject(LevelBoosterEffectsHolder levelBoosterEffectsHolder, RarityVisualConfig rarityVisualConfig,
        LevelResourceStorage levelResourceStorage, BrainsResource brainsResource, ISubscriber<GameResourceCountChanged> subscriber)
    {
        _levelBoosterEffectsHolder = levelBoosterEffectsHolder;
        _rarityVisualConfig = rarityVisualConfig;
        _levelResourceStorage = levelResourceStorage;
        _brainsResource = brainsResource;
        levelBoosterEffectsHolder.OnParamAffected += TryUpdatePrice;
        if (unitView.Exists()) levelBoosterEffectsHolder.EffectAdded += unitView!.RefreshStars;
        // Replaces an earlier subscription, so a second injection does not receive each message
        // twice.
        _sub?.Dispose();
        _sub = subscriber.Subscribe(TryUpdatePrice);
    }

    protected override void Start()
    {
        // SetUp may have run before Start, so the state follows the stored unit rather than
        // defaulting to empty.
        if (emptyState.Exists()) emptyState!.SetActive(_zombieUnitConfig is null);
        if (unitState.Exists()) unitState!.SetActive(_zombieUnitConfig is not null);
        if (spawnButton.Exists()) spawnButton!.OnHoldEnd += AnimateButton;
    }

    /// <summary>
    /// Stores the unit first because UpdatePrice reads it. The forced price update then draws the
    /// text and the affordable or darkened look even if nothing has changed.
    /// </summary>
    public virtual void SetUp(ZombieUnitConfig unitConfig, Action? action)
    {
        _zombieUnitConfig = unitConfig;
        if (emptyState.Exists()) emptyState!.SetActive(false);
        if (unitState.Exists()) unitState!.SetActive(true);
        // A unit whose class is NotSelected leaves the picture as it is.
        if (unitConfig.UnitClass != UnitClass.NotSelected && unitView.Exists()) unitView!.SetUp(unitConfig, UnitImageType.CardDeckView);
        if (spawnButton.Exists())
            spawnButton!.OnClick.AddListener(() =>
            {
                AnimateButton();
                action?.Invoke();
            });
        UpdatePrice(true);
        SetRarityVisual(unitConfig.Rarity);
    }

    public virtual void SetRarityVisual(RarityType r)
    {
        if (_rarityVisualConfig is null) return;
        var visual = _rarityVisualConfig.GetVisual(r);
        if (frame.Exists()) frame!.Color = visual.cardFrameColor;
        RarityFrames.Apply(rarityFrame, r, visual.cardFrameColor);
        if (classFrame.Exists()) classFrame!.Color = frame.Exists() ? frame!.Color : visual.cardFrameColor;
        if (gradientBg.Exists()) gradientBg!.SetColors(visual.cardGradient.from, visual.cardGradient.to);
    }

    /// <summary>
    /// Starts at a value that a real price will not match, so the first update writes the text.
    /// </summary>
    private int _shownPrice = int.MinValue;

    /// <summary>
    /// Recomputes price and affordability; ignoreLastState redraws even without a change. At a
    /// price of 50, going from 40 to 60 brains plays the enabling animation, while going on to 70
    /// returns early.
    /// </summary>
    public virtual void UpdatePrice(bool ignoreLastState)
    {
        var price = 0;
        _levelBoosterEffectsHolder?.ProcessSpawnPriceForUnit(_zombieUnitConfig, out price, spendUsages: false);
        // Asked on every change of brains, every frame: the text is made anew only for a new price.
        if (spawnPrice.Exists() && (price != _shownPrice || ignoreLastState))
        {
            _shownPrice = price;
            spawnPrice!.Value = price.Prettify();
        }
        var before = _canSpawn;
        // Until storage and resource are injected the unit counts as unaffordable.
        _canSpawn = _levelResourceStorage is not null && _brainsResource is not null && _levelResourceStorage.HasEnough(_brainsResource, price);
        if (before == _canSpawn && !ignoreLastState) return;
        if (_canSpawn)
        {
            // While the button is held, the pressed look from AnimateButton must stay, so the
            // enabling animation is skipped.
            if (!HeldPastDelay) AnimateEnabled();
        }
        else
        {
            // Must precede the darkening: completing an enabling animation ends its fade at 0 and
            // would brighten the card again.
            StopAnimating();
            if (fade.Exists()) fade!.Alpha = fadeEndVal;
        }
    }

    public void TryUpdatePrice(ParamType p)
    {
        // Ignores other parameters and empty slots, which have no unit to price.
        if (p == ParamType.SpawnUnitPrice && _zombieUnitConfig is not null) UpdatePrice(false);
    }

    public void TryUpdatePrice(GameResourceCountChanged message)
    {
        // Compares by reference, so changes to other resources do not cause a recalculation.
        if (_zombieUnitConfig is not null && ReferenceEquals(message.Resource, _brainsResource)) UpdatePrice(false);
    }

    public void HidePrice()
    {
        if (spawnPrice.Exists()) spawnPrice!.SceneObject.SetActive(false);
    }

    private bool HeldPastDelay => spawnButton.Exists() && spawnButton!.LongPress;

    /// <summary>
    /// True during a long press as well, even though the pressed look is set without a sequence.
    /// </summary>
    public bool ButtonAnimated => HeldPastDelay || (_animation is { } a && a.IsPlaying);

    /// <summary>
    /// Runs on a tap and when a hold ends. During a long press it fixes the card in a small, dark
    /// pose; otherwise an affordable card plays the click, and an unaffordable one does nothing.
    /// </summary>
    public void AnimateButton()
    {
        if (HeldPastDelay)
        {
            StopAnimating();
            if (unitState.Exists()) unitState!.Transform.LocalScale = new Vector3(0.95f);
            if (fade.Exists()) fade!.Alpha = fadeEndVal;
        }
        else if (_canSpawn)
        {
            if (fade.Exists()) fade!.Alpha = 0f;
            AnimateClick();
        }
    }

    /// <summary>
    /// Shrinks the card, waits, then restores it. With the default times that is 0.15 s down, 0.05
    /// s of wait and 0.15 s back, the return running alongside the 0.1 s interval.
    /// </summary>
    public void AnimateClick()
    {
        StopAnimating();
        if (!unitState.Exists()) return;
        var t = unitState!.Transform;
        var seq = Tweens.Sequence().SetUnscaled();
        seq.Append(t.TweenScale(scaleDown, animationTime * 0.5f).SetEase(Ease.InCirc));
        seq.AppendInterval(actionDelayAfterButtonPressed);
        seq.AppendInterval(animationTime / 3f);
        seq.Join(t.TweenScale(Vector3.One, animationTime * 0.5f).SetEase(Ease.OutCirc));
        seq.OnComplete(() =>
        {
            // Reads the flag at the end, not at the start, because the spawn may have used up the
            // brains meanwhile.
            if (fade.Exists()) fade!.Alpha = _canSpawn ? 0f : fadeEndVal;
        });
        _animation = seq.SetLink(this);
    }

    /// <summary>
    /// Pops the card above full size while the darkening fades, then brings it back to one.
    /// </summary>
    public void AnimateEnabled()
    {
        StopAnimating();
        if (!unitState.Exists()) return;
        var t = unitState!.Transform;
        var seq = Tweens.Sequence().SetUnscaled();
        seq.Append(t.TweenScale(scaleUp, enableTime * 0.5f).SetEase(Ease.InCirc));
        if (fade.Exists()) seq.Join(fade!.TweenFade(0f, enableTime * 0.5f).SetEase(Ease.OutCirc));
        seq.AppendInterval(actionDelayAfterButtonPressed);
        seq.AppendInterval(enableTime / 3f);
        seq.Join(t.TweenScale(Vector3.One, enableTime * 0.5f).SetEase(Ease.OutCirc));
        _animation = seq.SetLink(this);
    }

    /// <summary>
    /// Clears the field before completing, so code run by the completion callback no longer sees
    /// this sequence as current. Completing, unlike killing, leaves scale and fade at their end
    /// values.
    /// </summary>
    public void StopAnimating()
    {
        var a = _animation;
        _animation = null;
        a?.Complete();
    }

    protected override void OnDestroy()
    {
        // The holder is null if injection never took place. Its events would otherwise keep
        // calling into this slot after it is destroyed.
        if (_levelBoosterEffectsHolder is not null)
        {
            _levelBoosterEffectsHolder.OnParamAffected -= TryUpdatePrice;
            if (unitView.Exists()) _levelBoosterEffectsHolder.EffectAdded -= unitView!.RefreshStars;
        }
        if (spawnButton.Exists()) spawnButton!.OnHoldEnd -= AnimateButton;
        _sub?.Dispose();
        _sub = null;
        StopAnimating();
    }
}
