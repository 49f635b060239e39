using Level;
using UI;
using UI.Cards;
using UI.Windows;
using Units;

namespace Morrowfen.Game.Tests.Level;

/// <summary>The player's core action end to end: a click on a card of the bar, through the engine's input, puts a zombie on the field.</summary>
public sealed class CardPressTests : IDisposable
{
    private readonly ShippedGame _game = new(randomState: 5, folderPrefix: "mf-press");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_click_on_the_first_card_spawns_its_zombie_and_the_zombie_walks()
    {
        _game.Launch();
        var container = _game.EnterDayOne();
        _game.CloseStartWindow(container);

        var registry = container.Resolve<EnemiesContainer>();
        var card = container.Resolve<CardDeckUI>().cards[0];
        Assert.True(_game.RunUntil(() => card.CanSpawn, 10f), "the first card never became affordable");
        Assert.Empty(registry.GetAllies().OfType<ZombieUnit>());

        // Where the player sees the card's button: the middle of its rectangle on the screen.
        var corners = new Vector3[4];
        ((RectTransform)card.spawnButton!.Transform).GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _game.Input.PointerPosition = centre;
        _game.Input.PointerDown = true;
        _game.Step();
        _game.Input.PointerDown = false;
        _game.Step();

        var zombie = Assert.Single(registry.GetAllies().OfType<ZombieUnit>());
        var from = zombie.Transform.Position;
        _game.Run(2f);
        Assert.True(zombie.IsAlive);
        Assert.True(Vector3.Distance(from, zombie.Transform.Position) > 0.5f, $"the zombie stood at {from} and is at {zombie.Transform.Position}");
    }
}
