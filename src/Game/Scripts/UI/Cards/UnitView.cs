using System.Runtime.CompilerServices;
using Data;
using Data.Units;
using Units;

namespace UI.Cards;

/// <summary>A unit's picture, class icon, crown and stars.</summary>
public class UnitView : Behaviour, IUINeedInject
{
    private static readonly ConditionalWeakTable<Texture2D, Sprite> s_sprites = new();

    public Image? unitPreview;
    public Image? classIcon;
    public SceneObject? crown;
    public StarsHolder? starsHolder;

    protected UnitsVisualConfig? _unitsVisualConfig;
    protected ZombieUnitConfig? _unit;

    public SceneObject InjectObject => SceneObject;
    public ZombieUnitConfig? Unit => _unit;

    [Inject]
    public void Inject(UnitsVisualConfig unitsVisualConfig) => _unitsVisualConfig = unitsVisualConfig;

    public virtual void SetUp(ZombieUnitConfig unitConfig, UnitImageType unitImageType)
    {
        _unit = unitConfig;
        if (classIcon.Exists() && _unitsVisualConfig is not null)
            classIcon!.Sprite = _unitsVisualConfig.GetVisual(unitConfig.UnitClass).ClassIcon;
        if (unitPreview.Exists())
        {
            // A unit without a drawn picture shows its own model; one without either shows none rather than a
            // blank white card.
            unitPreview!.Sprite = SpriteOf(unitConfig.GetSprite(unitImageType) ?? UnitPictures.For(unitConfig));
            unitPreview.Enabled = unitPreview.Sprite is not null;
        }
        if (crown.Exists()) crown!.SetActive(unitConfig.UnitClass == UnitClass.Boss);
        RefreshStars();
    }

    public void Clear()
    {
        if (crown.Exists()) crown!.SetActive(false);
    }

    public void RefreshStars()
    {
        if (starsHolder.Exists() && _unit is not null) starsHolder!.SetUp(_unit);
    }

    /// <summary>Unit pictures are textures; the views draw sprites over the whole texture, made once per texture.</summary>
    public static Sprite? SpriteOf(Texture2D? texture) =>
        texture is null ? null : s_sprites.GetValue(texture, static t => Sprite.Create(t, name: t.Name));
}
