using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One finger (the mouse is finger 0). Positions are in screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
