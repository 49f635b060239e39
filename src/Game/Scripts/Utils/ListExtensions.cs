namespace Utils;

public static class ListExtensions
{
    /// <summary>Fisher–Yates from the back, with the engine's global random source.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
