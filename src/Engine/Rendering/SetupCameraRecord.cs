/*
 * Holds the camera by reference, so later camera changes show here.
 */
namespace Morrowfen.Engine;

public sealed record SetupCameraRecord(Camera Camera) : RenderRecord;
