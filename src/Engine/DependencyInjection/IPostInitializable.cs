/*
 * Declares the step run after the scope's Initialize calls have returned.
 */
using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

public interface IPostInitializable { void PostInitialize(); }
