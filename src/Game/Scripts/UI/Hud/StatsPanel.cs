/*
 * Refreshes the damage-per-second figures and then redraws the unit rows, once in Start and again
 * whenever the panel is re-enabled.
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

/// <summary>Refreshes the damage statistics and the unit rows each time it is shown.</summary>
public class StatsPanel : Behaviour, IUINeedInject
{
    public SelectedUnitsView? selectedUnitsView;

    private LevelDamageStatistics? _levelDamageStatistics;
    private bool _started;

    public SceneObject InjectObject => SceneObject;

    [Inject]
    public void Inject(LevelDamageStatistics levelDamageStatistics) => _levelDamageStatistics = levelDamageStatistics;

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    private void Refresh()
    {
        // The statistics go first because UnitDamageStatView rows read their figures while they
        // are set up; in reverse order the rows could show figures from the previous refresh.
        _levelDamageStatistics?.RefreshDps();
        if (selectedUnitsView.Exists()) selectedUnitsView!.Refresh();
    }
}
