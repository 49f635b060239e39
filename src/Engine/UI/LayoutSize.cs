using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Min, preferred and flexible size of one element on one axis.</summary>
public readonly record struct LayoutSize(float Min, float Preferred, float Flexible);
