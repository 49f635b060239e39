/*
 * Selects how an image is drawn: whole, nine-sliced or partly filled.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum ImageType { Simple, Sliced, Filled }
