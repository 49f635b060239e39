/*
 * Tells which RenderTargetIdentifier fields apply; None is the zero default.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum RenderTargetKind { None, CameraTarget, Temporary, Texture }
