using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

public static class ResolverExtensions
{
    public static T Resolve<T>(this IObjectResolver resolver) => (T)resolver.Resolve(typeof(T));

    /// <summary>Optional lookup: false when nothing registers <typeparamref name="T"/>.</summary>
    public static bool TryResolve<T>(this IObjectResolver resolver, [MaybeNullWhen(false)] out T instance)
    {
        if (resolver.TryResolve(typeof(T), out var found))
        {
            instance = (T)found;
            return true;
        }
        instance = default;
        return false;
    }

    /// <summary>The instance, or null when nothing registers <typeparamref name="T"/>.</summary>
    public static T? ResolveOrDefault<T>(this IObjectResolver resolver) where T : class
        => resolver.TryResolve(typeof(T), out var found) ? (T)found : null;
}
