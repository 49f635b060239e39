namespace Utils;

/// <summary>Inline sprite tags of the text renderer.</summary>
public static class TextSpritesUtils
{
    public static readonly string BrainsImg = "<sprite name=brains>";
    public static readonly string TimerImg = "<sprite name=timer>";
}
