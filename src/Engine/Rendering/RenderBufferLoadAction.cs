/*
 * Says what becomes of a target's old contents when it is bound.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum RenderBufferLoadAction { Load, Clear, DontCare }
