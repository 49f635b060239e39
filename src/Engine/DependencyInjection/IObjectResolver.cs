using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>A built container of one scope.</summary>
public interface IObjectResolver : IDisposable
{
    /// <summary>The scope this one resolves from when it has no registration of its own; null for a root.</summary>
    IObjectResolver? Parent { get; }

    /// <summary>
    /// The last registration of <paramref name="type"/> in the nearest scope that has one. IEnumerable&lt;T&gt;,
    /// IReadOnlyList&lt;T&gt; and IReadOnlyCollection&lt;T&gt; give every registration of T of that scope in order.
    /// </summary>
    object Resolve(Type type);

    /// <summary>Optional lookup: false when nothing is registered (a failure inside a registered object still throws).</summary>
    bool TryResolve(Type type, [NotNullWhen(true)] out object? instance);

    /// <summary>Fills the [Inject] fields, properties and methods of an object made elsewhere.</summary>
    void Inject(object instance);

    /// <summary>Injects every component of the tree, inactive ones too.</summary>
    void InjectGameObject(SceneObject root);

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/> and injects the copy before any of its Awake runs.</summary>
    T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject;

    /// <summary>A child container resolving from this one, with extra registrations.</summary>
    IObjectResolver CreateScope(Action<IContainerBuilder>? installer = null);
}
