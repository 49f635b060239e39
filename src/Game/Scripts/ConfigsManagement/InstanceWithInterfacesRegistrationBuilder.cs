namespace ConfigsManagement;

/// <summary>
/// Registers one shared object under its class, each base class up to the data-asset base, and each interface.
/// The registration is transient, but the provider always returns the same object.
/// </summary>
public class InstanceWithInterfacesRegistrationBuilder : RegistrationBuilder, IInstanceProvider
{
    private readonly Type _type;
    private object? _instance;
    private readonly Func<object>? _factory;
    private readonly List<Type> _interfaceTypes;

    public InstanceWithInterfacesRegistrationBuilder(object instance) : base(instance.GetType(), Lifetime.Transient)
    {
        _type = instance.GetType();
        _instance = instance;
        _interfaceTypes = new List<Type>();
        _interfaceTypes.AddRange(GetTypeHierarchy(_type));
        _interfaceTypes.AddRange(_type.GetInterfaces());
    }

    public InstanceWithInterfacesRegistrationBuilder(Func<object> factory, Type t) : base(t, Lifetime.Transient)
    {
        _type = t;
        _factory = factory;
        _interfaceTypes = new List<Type> { t };
        _interfaceTypes.AddRange(t.GetInterfaces());
    }

    /// <summary>Every service type the object is resolvable under, in registration order.</summary>
    public IReadOnlyList<Type> ServiceTypes => _interfaceTypes;

    public override Registration Build() => new(_type, Lifetime.Transient, _interfaceTypes, this);

    public object SpawnInstance(IObjectResolver resolver)
    {
        if (_instance is null)
        {
            // Made once: every later resolution returns the same object.
            _instance = _factory!() ?? throw new InvalidOperationException($"The factory for {_type.Name} returned nothing.");
        }
        return _instance;
    }

    /// <summary>The type, then its base classes, stopping before the data-asset base or when none is left.</summary>
    public static IEnumerable<Type> GetTypeHierarchy(Type type)
    {
        for (var t = type; t is not null && t != typeof(DataAsset); t = t.BaseType)
        {
            yield return t;
        }
    }
}
