using Data.Cards;

namespace UI.Cards;

/// <summary>The card frame of a rarity (Sprites/UI/Frames): more ornament at each step, tinted by the rarity's colour.</summary>
public static class RarityFrames
{
    public static Sprite? For(RarityType rarity) =>
        Resources.Load<Sprite>("Sprites/UI/Frames/" + (rarity is RarityType.None ? RarityType.Common : rarity));

    /// <summary>Puts the rarity's frame, in its colour, on the image (when the view has one).</summary>
    public static void Apply(Image? frame, RarityType rarity, Color color)
    {
        if (!frame.Exists()) return;
        if (For(rarity) is { } sprite) frame!.Sprite = sprite;
        frame!.Color = color;
    }
}
