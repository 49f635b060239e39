using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Game cameras draw the game; scene-view and preview cameras are the tools' views.</summary>
public enum CameraType { Game, SceneView, Preview }
