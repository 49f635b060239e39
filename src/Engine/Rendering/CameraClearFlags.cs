/*
 * Lists what a camera clears first; the fallback pipeline treats Skybox like SolidColor.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
