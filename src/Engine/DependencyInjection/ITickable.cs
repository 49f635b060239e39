using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Ticked once per frame in the update phase, after the behaviours' Update.</summary>
public interface ITickable { void Tick(); }
