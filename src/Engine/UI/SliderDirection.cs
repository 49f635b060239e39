/*
 * Picks the slider's axis and the end where it starts.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
