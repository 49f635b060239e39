using ConfigsManagement;
using Data.Cards;

namespace Data;

/// <summary>The two ends of a two-colour gradient.</summary>
[Serializable]
public record struct GradientColors
{
    public Color from;
    public Color to;

    public GradientColors(Color from, Color to)
    {
        this.from = from;
        this.to = to;
    }
}
