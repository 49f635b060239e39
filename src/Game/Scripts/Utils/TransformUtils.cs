namespace Utils;

/// <summary>Helpers over transforms: child lookup and clean-up, view re-use for interface lists, bounds.</summary>
public static partial class TransformUtils
{
    /// <summary>The first descendant named <paramref name="childName"/>, depth-first (a child before its subtree).</summary>
    public static Transform? RecursiveFindChild(this Transform parent, string? childName)
    {
        if (string.IsNullOrEmpty(childName)) return null;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.Exists()) continue;
            if (string.Equals(child.SceneObject.Name, childName, StringComparison.Ordinal)) return child;
            var found = RecursiveFindChild(child, childName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the direct children, last first; without <paramref name="includeInActive"/> only the active ones.</summary>
    public static Transform DestroyAllChild(this Transform transform, bool includeInActive = true)
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (includeInActive || child.ActiveSelf) EngineObject.Destroy(child);
        }
        return transform;
    }

    public static int GetActiveChildrenCount(this Transform parent)
    {
        var n = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>The T of each direct child that has one, in child order, without gaps.</summary>
    public static T[] GetComponentsInChildrenNonRecursive<T>(this Transform transform) where T : class
    {
        var slots = new T?[transform.ChildCount];
        var filled = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = transform.GetChild(i).SceneObject.GetComponent<T>();
            if (slots[i] is not null) filled++;
        }
        if (filled == slots.Length) return slots!;
        var result = new T[filled];
        var k = 0;
        foreach (var s in slots)
            if (s is not null) result[k++] = s;
        return result;
    }
}
