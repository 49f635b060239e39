using R3;
using UI;

namespace Units.SurroundTower;

/// <summary>
/// Lets the player send the zombies to a tower by tapping it: once per frame a new touch becomes a ray from the
/// main camera; the tower under it becomes the selected tower, plays its tap animation and gets a marker above it.
/// </summary>
public sealed class TapTowerToSurround : ITickable, IDisposable
{
    public const string TapVfxResource = "VFX/TapTowerVFX";
    private const float MaxRayDistance = 1000f;

    private readonly int _layerMask;
    private readonly SceneObject? _tapVFX;
    private readonly List<RaycastResult> _raycastResults = new();
    private readonly PointerEventData _pointer = new();
    private Camera? _camera;
    private UiWindowsManager? _uiWindowsManager;

    public TapTowerToSurround(bool moveImmediatelyToSelectedTower)
    {
        SelectedTower = new ReactiveProperty<TowerUnit?>(null);
        _layerMask = LayerMask.GetMask("Tower");
        _camera = Camera.Main;
        MoveImmediatelyToSelectedTower = moveImmediatelyToSelectedTower;
        _tapVFX = CreateMarker();
    }

    /// <summary>The tower chosen by the last tap; none until the first.</summary>
    public ReactiveProperty<TowerUnit?> SelectedTower { get; }

    /// <summary>Whether subscribers act on the value current when they subscribe (true) or only on later taps.</summary>
    public bool MoveImmediatelyToSelectedTower { get; private set; }

    public SceneObject? TapMarker => _tapVFX;

    [Inject]
    public void Construct(UiWindowsManager uiWindowsManager) => _uiWindowsManager = uiWindowsManager;

    private static SceneObject? CreateMarker()
    {
        try
        {
            var marker = EngineObject.Instantiate(Resources.Load<SceneObject>(TapVfxResource));
            marker.SetActive(false);
            return marker;
        }
        catch (AssetLoadException e)
        {
            // Taps still select towers; only the marker is missing.
            Log.Error($"Tap marker '{TapVfxResource}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public void Tick()
    {
        if (_uiWindowsManager is not null && _uiWindowsManager.AnyOpenedWindowWithPause()) return;
        if (!Tap(out var position, out _)) return;
        if (IsTapOverUi(position)) return;
        _camera = _camera.Exists() ? _camera : Camera.Main;
        if (_camera is null) return;
        var ray = _camera.ScreenPointToRay(position);
        if (!Physics.Raycast(ray, out var hit, MaxRayDistance, _layerMask)) return;
        var tappable = hit.Collider?.GetComponent<TowerRaycastable>();
        if (tappable?.RelatedTo is not { } tower) return;
        SelectedTower.Value = tower;
        tower.OnTowerTap();
        if (_tapVFX.Exists())
        {
            _tapVFX.SetActive(false);
            _tapVFX.SetActive(true);
            var p = tower.Position;
            _tapVFX.Transform.Position = new Vector3(p.X, tower.TowerMaxOy, p.Z);
        }
    }

    /// <summary>True when the first touch began this frame.</summary>
    private static bool Tap(out Vector2 position, out int fingerId)
    {
        position = default;
        fingerId = -1;
        if (Input.TouchCount == 0) return false;
        var touch = Input.GetTouch(0);
        fingerId = touch.FingerId;
        if (touch.Phase != TouchPhase.Began) return false;
        position = touch.Position;
        return true;
    }

    private bool IsTapOverUi(Vector2 position)
    {
        var events = EventSystem.Current;
        if (events is null) return false;
        _pointer.Position = position;
        _raycastResults.Clear();
        events.RaycastAll(_pointer, _raycastResults);
        return _raycastResults.Count > 0;
    }

    public void Dispose() => SelectedTower.Dispose();
}
