namespace Morrowfen.Engine;

/// <summary>Haptic presets the game plays on a phone.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }
