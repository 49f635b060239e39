using Morrowfen.Engine;

namespace Morrowfen.Backend;

/// <summary>Warnings the GL side logs once each, however many frames repeat them.</summary>
internal sealed class GlWarnings
{
    private readonly HashSet<string> _reported = new();

    public void Once(string message)
    {
        if (_reported.Add(message)) Log.Warning(message);
    }
}
