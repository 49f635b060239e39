/*
 * Shows the current brains count and how full the bar is against the level's cap. Injection
 * subscribes to resource changes, reads the cap once and prepares the count texts; after that,
 * each matching event drives UpdateBar.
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

/// <summary>The brains count and its share of the cap.</summary>
public class BrainsBarUI : Behaviour, IUINeedInject, IDisposable
{
    public Text? count;
    public Image? progress;

    private BrainsResource? _brainsResource;
    private IDisposable? _sub;
    private float _maxCount = float.MaxValue;

    public SceneObject InjectObject => SceneObject;

    [Inject]
    public void Inject(ISubscriber<GameResourceCountChanged> subscriber, LevelResourceStorage storage, BrainsResource brainsResource)
    {
        _brainsResource = brainsResource;
        // Releases the earlier subscription so a second injection does not update the bar twice
        // per event.
        _sub?.Dispose();
        _sub = subscriber.Subscribe(OnGameResourceCountChanged);
        _maxCount = storage.GetMaxCountForResource(brainsResource);
        // Limits how many texts are prepared ahead: a cap of 500 prepares up to 500, while a cap
        // of 50,000 stops at 10,000.
        _countTexts.Prepare((int)MathF.Min(_maxCount, 10_000f));
    }

    private readonly IndexedTexts _countTexts =
        new(static n => string.Format(CultureInfo.InvariantCulture, "{0}{1}", TextSpritesUtils.BrainsImg, n), 100_000);

    public void OnGameResourceCountChanged(GameResourceCountChanged message)
    {
        if (ReferenceEquals(message.Resource, _brainsResource)) UpdateBar(message.CurrentCount);
    }

    public void UpdateBar(float value)
    {
        // Income arrives every frame: the texts of the counts are made ahead, not one per new count.
        if (count.Exists()) count!.Value = _countTexts.Get((int)MathF.Floor(value));
        // A cap of zero or less shows an empty bar instead of dividing by it.
        if (progress.Exists()) progress!.FillAmount = _maxCount > 0f ? value / _maxCount : 0f;
    }

    public void Dispose()
    {
        _sub?.Dispose();
        _sub = null;
    }

    protected override void OnDestroy() => Dispose();
}
