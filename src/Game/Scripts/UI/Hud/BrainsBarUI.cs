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
        _sub?.Dispose();
        _sub = subscriber.Subscribe(OnGameResourceCountChanged);
        _maxCount = storage.GetMaxCountForResource(brainsResource);
    }

    private int _shownCount = int.MinValue;

    public void OnGameResourceCountChanged(GameResourceCountChanged message)
    {
        if (ReferenceEquals(message.Resource, _brainsResource)) UpdateBar(message.CurrentCount);
    }

    public void UpdateBar(float value)
    {
        // Income arrives every frame: the text is made anew only when the whole count shown changes.
        var shown = (int)MathF.Floor(value);
        if (count.Exists() && shown != _shownCount)
        {
            _shownCount = shown;
            count!.Value = string.Format(CultureInfo.InvariantCulture, "{0}{1}", TextSpritesUtils.BrainsImg, shown);
        }
        if (progress.Exists()) progress!.FillAmount = _maxCount > 0f ? value / _maxCount : 0f;
    }

    public void Dispose()
    {
        _sub?.Dispose();
        _sub = null;
    }

    protected override void OnDestroy() => Dispose();
}
