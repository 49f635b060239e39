using System.Numerics;

namespace Morrowfen.Engine;

public enum CompareFunction { Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }
