using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A clip event: at <see cref="time"/> seconds the method <see cref="function"/> is called with <see cref="argument"/>.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public string argument = "";
}
