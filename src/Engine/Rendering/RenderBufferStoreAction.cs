/*
 * Says what becomes of a target's contents when drawing into it ends.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum RenderBufferStoreAction { Store, DontCare, Resolve }
