using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Ticked once per fixed step, after the behaviours' FixedUpdate.</summary>
public interface IFixedTickable { void FixedTick(); }
