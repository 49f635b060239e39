/*
 * Lists shape kinds; RoundedRect is zero, hence the default value.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum SpriteShape { RoundedRect, Circle, Ring, Timer, Check }
