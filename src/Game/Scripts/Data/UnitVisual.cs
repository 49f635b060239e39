/*
 * Pairs a unit class with its icon. UnitsVisualConfig returns the first entry whose class matches,
 * so a later duplicate is not reached.
 */
using ConfigsManagement;
using Units;

namespace Data;

[Serializable]
public class UnitVisual
{
    [SerializeField] private UnitClass classType;
    [SerializeField] private Sprite? classIcon;

    public UnitClass ClassType { get => classType; set => classType = value; }
    public Sprite? ClassIcon { get => classIcon; set => classIcon = value; }
}
