using System.Numerics;

namespace Morrowfen.Engine;

public enum CullMode { Off, Front, Back }
