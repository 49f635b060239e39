using Data.Weapon;
using Level;
using Units.Animation;
using Units.Parameters;
using Units.Players;
using Utils;

namespace Units.Weapons;

/// <summary>Whether a barrel may pitch toward its target.</summary>
[Serializable]
public class RotateSettings
{
    public bool allowOxRotation;

    /// <summary>Kept with the data; nothing limits the pitch by it.</summary>
    public float minOxRotationAngle;
}
