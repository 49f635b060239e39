using Data.Cards;
using Level.Data.LevelEvents;
using UI;

namespace Morrowfen.Game.Tests.Level;

/// <summary>
/// The game runs only while no pausing window is open: the pause and active-cards windows, the settings window
/// opened by its pausing button, the card offer and the result windows. Every step of a sequence is checked.
/// </summary>
public sealed class PauseRuleTests : IDisposable
{
    private readonly LevelWorld _w = new(menus: true);
    private MenuWindows M => _w.Menus!;
    private Task? _offer;

    public void Dispose() => _w.Dispose();

    private static bool Shown(IUiWindow w) => w.IsShown.Value && w.WindowObject.ActiveSelf;

    private bool AnyPausingWindowShown =>
        new IUiWindow[] { M.Pause, M.Settings, M.ActiveCards, _w.SelectWindow, _w.LoseWindow, _w.WinWindow }.Any(Shown);

    private void Do(string step)
    {
        switch (step)
        {
            case "P+": _ = M.PauseButton.OnClick(); break;
            case "P-": M.Pause.CloseWindow(); break;
            case "S+": _ = M.SettingsButton.OnClick(); break;
            case "S-": M.Settings.InvokeClose(); break;
            case "A+": _ = M.CardBarButton.OnClick(); break;
            case "A-": ((IUiWindow)M.ActiveCards).Close(); break;
            case "O+":
                var unit = _w.Zombie("Offered");
                var card = new CoreGetUnitCard { Name = "OfferedCard", Config = unit };
                _offer = _w.Scenario.EventsHandler.ProcessSelectCardsPoint(
                    new LevelCardsPointEvent { Name = "Offer", PoolCount = 1, Cards = [new CardWithWeight(card, 1f)] }, default);
                break;
            case "O-":
                _w.Choose(0);
                for (var i = 0; i < 8 && !_offer!.IsCompleted; i++) _w.Loop.Step(0.25f);
                Assert.True(_offer!.IsCompletedSuccessfully);
                break;
            case "Q": M.Pause.Quit(); break;
            default: throw new ArgumentException(step);
        }
    }

    [Theory]
    [InlineData("A+ P+ A- P-")]
    [InlineData("A+ P+ P- A-")]
    [InlineData("P+ A+ A- P-")] // the card bar's button closing under the pause window
    [InlineData("P+ A+ P- A-")]
    [InlineData("O+ P+ P- O-")] // a window closed while the offer is open
    [InlineData("O+ A+ A- O-")]
    [InlineData("O+ P+ O- P-")]
    [InlineData("P+ S+ S- P-")]
    [InlineData("P+ S+ P- S-")] // the pause window closed under the settings it opened
    [InlineData("S+ S- A+ A-")]
    [InlineData("P+ Q")] // giving up shows the lose window, which holds the pause
    [InlineData("A+ P+ Q A-")]
    public void The_game_runs_exactly_when_no_pausing_window_is_open_whatever_the_order(string sequence)
    {
        _w.Start();
        _w.Loop.Steps(2);
        Assert.Equal(1f, Time.TimeScale);
        foreach (var step in sequence.Split(' '))
        {
            Do(step);
            _w.Loop.Steps(3);
            Assert.True(AnyPausingWindowShown == (Time.TimeScale == 0f),
                $"after {step} of \"{sequence}\": time scale {Time.TimeScale}, pausing window shown {AnyPausingWindowShown}");
        }
        Assert.Equal(sequence.Contains('Q'), Time.TimeScale == 0f);
    }
}
