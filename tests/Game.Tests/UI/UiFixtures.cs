using UI;

namespace Morrowfen.Game.Tests.Interface;

/// <summary>Small interface trees for the view tests.</summary>
internal static class Ui
{
    public static RectTransform Rect(string name, Transform? parent = null, float width = 100, float height = 40, bool active = true)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        o.SetActive(active);
        return rt;
    }

    public static T Add<T>(string name, Transform? parent = null, bool active = true, float width = 100) where T : Component, new()
    {
        var rt = Rect(name, parent, width, active: active);
        return rt.SceneObject.AddComponent<T>();
    }

    public static Text Text(Transform parent, string name = "Text") => Add<Text>(name, parent);
    public static Image Image(Transform parent, string name = "Image", float width = 100) => Add<Image>(name, parent, width: width);
    public static Button Button(Transform parent, string name = "Button") => Add<Button>(name, parent);

    public static void Show(IUiWindow w) => w.OnShow();
}

/// <summary>The level services the views read, built the way the level scope builds them.</summary>
internal sealed class LevelServices
{
    public LevelServices()
    {
        var builder = new ContainerBuilder();
        builder.Register<global::Level.EnemiesContainer>(Lifetime.Scoped);
        builder.Register<global::Level.LevelBoosterEffectsHolder>(Lifetime.Scoped);
        builder.RegisterInstance(Rarity);
        builder.RegisterInstance(UnitsVisual);
        builder.RegisterInstance(Brains);
        builder.RegisterInstance<IPublisher<global::Level.GameResourceCountChanged>>(ResourceBroker);
        builder.RegisterInstance<ISubscriber<global::Level.GameResourceCountChanged>>(ResourceBroker);
        Resolver = builder.Build();
        Holder = Resolver.Resolve<global::Level.LevelBoosterEffectsHolder>();
        Storage = new global::Level.LevelResourceStorage(ResourceBroker);
    }

    public readonly global::Data.RarityVisualConfig Rarity = new()
    {
        RarityVisuals =
        {
            new global::Data.RarityVisualConfig.RarityVisual
            {
                rarityType = global::Data.Cards.RarityType.Mythic,
                cardFrameColor = new Color(1f, 0f, 0f, 1f),
                effectGradient = new Material(),
                selectCardGradientBg = new global::Data.GradientColors(new Color(0f, 1f, 0f, 1f), new Color(0f, 0f, 1f, 1f)),
            },
        },
    };

    public readonly global::Data.UnitsVisualConfig UnitsVisual = new()
    {
        Visuals = Enum.GetValues<global::Units.UnitClass>().Select(c => new global::Data.UnitVisual { ClassType = c }).ToArray(),
    };

    public readonly global::Data.GameResources.BrainsResource Brains = new();
    public readonly MessageBroker<global::Level.GameResourceCountChanged> ResourceBroker = new(new MessageBrokerOptions());
    public IObjectResolver Resolver { get; }
    public global::Level.LevelBoosterEffectsHolder Holder { get; }
    public global::Level.LevelResourceStorage Storage { get; }

    public global::Boosters.AppliedLevelEffectInfo? AddEffect(global::Data.Cards.RarityType rarity = global::Data.Cards.RarityType.Common,
        global::Data.Units.ZombieUnitConfig? forUnit = null, global::Boosters.Data.BoosterEffectData? data = null)
    {
        var effect = Holder.AddEffect(data ?? new global::Boosters.Data.BuffApplyingBoosterData(), 1f, rarity, "Effect", true, null, forUnit);
        return effect?.Info as global::Boosters.AppliedLevelEffectInfo;
    }
}
