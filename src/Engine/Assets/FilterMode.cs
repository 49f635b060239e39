/*
 * Lists three filter modes, with Point as the zero default.
 */
namespace Morrowfen.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
