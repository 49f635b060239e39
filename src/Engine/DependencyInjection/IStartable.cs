using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Started from the frame loop after the build, before the first tick.</summary>
public interface IStartable { void Start(); }
