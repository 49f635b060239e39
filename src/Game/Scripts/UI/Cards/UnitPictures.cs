using Data.Units;

namespace UI.Cards;

/// <summary>
/// The picture of a unit that has none drawn for it: its own template's models, drawn once per loop into a
/// texture, so a new unit kind has a card picture as soon as it has a model.
/// </summary>
public static class UnitPictures
{
    public const int Size = 128;

    public static Texture2D? For(ZombieUnitConfig unit)
    {
        if (unit.UnitTemplate is not { } template || !GameLoop.HasCurrent) return null;
        var cache = GameLoop.Current.GetService(static _ => new Cache());
        if (cache.Pictures.TryGetValue(unit, out var picture) && picture.Exists()) return picture;
        try
        {
            picture = ModelSnapshot.Render(template, Size);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A broken model costs the card its picture, never the card.
            Log.Warning($"No picture for unit '{unit.Name}': {e.Message}");
            return null;
        }
        cache.Pictures[unit] = picture;
        return picture;
    }

    private sealed class Cache
    {
        public readonly Dictionary<ZombieUnitConfig, Texture2D> Pictures = new();
    }
}
