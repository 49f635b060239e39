/*
 * Tells ContentSizeFitter to leave an axis alone or use its minimum or preferred size.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
