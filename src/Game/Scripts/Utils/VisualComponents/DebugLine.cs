namespace Utils;

/// <summary>One recorded debug line, shown until <see cref="ExpiresAt"/> (unscaled seconds since start).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float ExpiresAt);
