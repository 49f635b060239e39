using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Ticked once per frame after the behaviours' LateUpdate.</summary>
public interface ILateTickable { void LateTick(); }
