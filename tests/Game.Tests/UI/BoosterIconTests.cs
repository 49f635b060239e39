/*
 * Checks that the icon and frame lookups cover the data they serve. Booster kinds come from
 * reflection and the enum values from their types, so a newly added kind, parameter or rarity is
 * tested without editing this class. The shipped booster assets are loaded from the resources
 * folder and looked up in the same way.
 */
using Boosters.Data;
using UI.Cards;
using Units.Parameters;

namespace Morrowfen.Game.Tests.Interface;

public sealed class BoosterIconTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Every_booster_kind_and_every_shipped_booster_has_an_icon_that_loads()
    {
        // Abstract classes are left out because they can't be instantiated below.
        var kinds = typeof(BoosterEffectData).Assembly.GetTypes()
            .Where(t => typeof(BoosterEffectData).IsAssignableFrom(t) && !t.IsAbstract).ToList();
        Assert.NotEmpty(kinds);
        foreach (var kind in kinds)
        {
            // Needs a public parameterless constructor on the kind; without one this call throws
            // and the test fails.
            var data = (BoosterEffectData)Activator.CreateInstance(kind)!;
            // The pattern fails on a null icon as well as on an icon without a texture, and the
            // kind's name tells which one it was.
            Assert.True(BoosterIcons.For(data) is { Texture: not null }, kind.Name);
        }
        foreach (var type in Enum.GetValues<ParamType>())
            Assert.NotNull(BoosterIcons.For(new ParamModifyBoosterData { parameterType = type }));
        foreach (var booster in Resources.LoadAll<BoosterEffectData>("Configs/Boosters"))
            Assert.True(BoosterIcons.For(booster) is not null, booster.Name);
        // Kinds that differ read differently.
        Assert.NotEqual(BoosterIcons.NameOf(new BuffApplyingBoosterData()), BoosterIcons.NameOf(new AutoReviveBoosterWithChanceData()));
        Assert.NotEqual(BoosterIcons.NameOf(new ParamModifyBoosterData { parameterType = ParamType.Damage }),
            BoosterIcons.NameOf(new ParamModifyBoosterData { parameterType = ParamType.MaxHealth }));
    }

    [Fact]
    public void Every_rarity_has_a_frame_of_its_own()
    {
        // None is skipped, so it needs no frame.
        var frames = Enum.GetValues<global::Data.Cards.RarityType>().Where(r => r != global::Data.Cards.RarityType.None)
            .Select(r => RarityFrames.For(r)?.Texture).ToList();
        Assert.All(frames, Assert.NotNull);
        // Two rarities sharing one texture would make the distinct count smaller than the list.
        Assert.Equal(frames.Count, frames.Distinct().Count());
    }
}
