/*
 * Has a single value, which names the camera's target rather than a particular texture.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum BuiltinRenderTextureType { CameraTarget }
