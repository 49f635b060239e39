using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

// ---- entry points: created when the container is built, driven by the frame loop, disposed with the scope ----

public interface IInitializable { void Initialize(); }
