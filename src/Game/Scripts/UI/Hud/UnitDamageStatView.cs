/*
 * Extends the rarity row with two figures read from the level's damage statistics when SetUp runs,
 * so they stay as they are until the row is set up again.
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

/// <summary>A unit row with the damage its kind dealt and its damage per second.</summary>
public class UnitDamageStatView : SelectedUnitView
{
    public Text? damageText;
    public Text? dpsText;

    private LevelDamageStatistics? _levelDamageStatistics;

    [Inject]
    public void InjectStatistics(LevelDamageStatistics levelDamageStatistics) => _levelDamageStatistics = levelDamageStatistics;

    public override void SetUp(ZombieUnitConfig unitConfig, UnitImageType unitImageType)
    {
        base.SetUp(unitConfig, unitImageType);
        // Without injected statistics both figures fall back to 0, so the row shows numbers rather
        // than old text.
        var (damage, dps) = _levelDamageStatistics?.GetInfoForUnit(unitConfig) ?? (0f, 0f);
        if (damageText.Exists()) damageText!.Value = damage.Prettify();
        if (dpsText.Exists()) dpsText!.Value = dps.Prettify();
    }
}
