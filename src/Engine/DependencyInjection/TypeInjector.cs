/*
 * Creates objects by constructor injection and fills their [Inject] members, using reflection
 * results cached per type for the whole process. For returns the shared injector; its constructor
 * gathers the members at once, while the constructor delegate is prepared at the first Create.
 * Create resolves the arguments, builds the object and then runs InjectMembers, which also works
 * alone on an object made elsewhere. An injector stores no resolver, so different containers can
 * share it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>
/// What the container knows about one type: the constructor it calls (compiled once) and the [Inject] fields,
/// properties and methods it fills, base classes first.
/// </summary>
internal sealed class TypeInjector
{
    /// <summary>
    /// DeclaredOnly makes each class in the chain report just its own members. Private members of
    /// base classes are found that way, and inherited ones are not collected twice.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, TypeInjector> Cache = new();

    private readonly Type _type;
    private ConstructorInfo? _constructor;
    private Type[] _parameterTypes = Type.EmptyTypes;
    private Func<object?[], object>? _construct;
    private readonly FieldInfo[] _fields;
    private readonly PropertyInfo[] _properties;
    private readonly (MethodInfo method, Type[] parameters)[] _methods;

    private TypeInjector(Type type)
    {
        _type = type;
        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        var methods = new List<(MethodInfo, Type[])>();
        var chain = new List<Type>();
        // For C deriving from B deriving from A this collects C, B, A, and Reverse turns it into
        // A, B, C.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Members))
                if (f.IsDefined(typeof(InjectAttribute), false)) fields.Add(f);
            foreach (var p in t.GetProperties(Members))
            {
                if (!p.IsDefined(typeof(InjectAttribute), false)) continue;
                // Thrown while the injector is built, so for a constructed type the mistake
                // surfaces in RegistrationBuilder.Build, before anything is resolved.
                if (p.SetMethod is null) throw new InvalidOperationException($"[Inject] property {TypeNames.Of(t)}.{p.Name} has no setter.");
                properties.Add(p);
            }
            foreach (var m in t.GetMethods(Members))
            {
                if (!m.IsDefined(typeof(InjectAttribute), false)) continue;
                if (m.IsGenericMethodDefinition) throw new InvalidOperationException($"[Inject] method {TypeNames.Of(t)}.{m.Name} cannot be generic.");
                methods.Add((m, m.GetParameters().Select(p => p.ParameterType).ToArray()));
            }
        }
        _fields = fields.ToArray();
        _properties = properties.ToArray();
        _methods = methods.ToArray();
    }

    /// <summary>
    /// Threads racing on a new type may each build an injector, but GetOrAdd stores one and returns
    /// that one to them all.
    /// </summary>
    public static TypeInjector For(Type type) => Cache.GetOrAdd(type, static t => new TypeInjector(t));

    public bool HasMembers => _fields.Length + _properties.Length + _methods.Length > 0;

    public object Create(ObjectResolver resolver)
    {
        // Delayed until needed, so a type without a usable constructor can still have its members
        // injected.
        if (_construct is null) PrepareConstructor();
        object instance;
        if (_parameterTypes.Length == 0) instance = _construct!(Array.Empty<object?>());
        else
        {
            var args = new object?[_parameterTypes.Length];
            for (var i = 0; i < args.Length; i++) args[i] = resolver.ResolveDependency(_parameterTypes[i]);
            instance = _construct!(args);
        }
        // Members are filled after the constructor returns, so constructor code cannot rely on
        // them yet.
        if (HasMembers) InjectMembers(instance, resolver);
        return instance;
    }

    /// <summary>
    /// Fields go first, then properties, then methods, each group base class first. An [Inject]
    /// method can therefore use the injected fields and properties, including those of derived
    /// classes.
    /// </summary>
    public void InjectMembers(object instance, ObjectResolver resolver)
    {
        foreach (var f in _fields) f.SetValue(instance, resolver.ResolveDependency(f.FieldType));
        foreach (var p in _properties) p.SetValue(instance, resolver.ResolveDependency(p.PropertyType));
        foreach (var (m, parameters) in _methods)
        {
            var args = new object?[parameters.Length];
            for (var i = 0; i < args.Length; i++) args[i] = resolver.ResolveDependency(parameters[i]);
            // DoNotWrapExceptions lets an exception from the method reach the caller as itself,
            // not inside a TargetInvocationException.
            m.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
    }

    private void PrepareConstructor()
    {
        var all = _type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.IsDefined(typeof(InjectAttribute), false)).ToArray();
        if (marked.Length > 1) throw new InvalidOperationException($"{TypeNames.Of(_type)} marks more than one constructor with [Inject].");
        // A marked constructor wins, then the public one with the most parameters, then the
        // longest non-public one. With public (A), public (A, B) and private (A, B, C), the choice
        // is (A, B) unless the private one is marked.
        var ctor = marked.FirstOrDefault()
                   ?? all.Where(c => c.IsPublic).OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
                   ?? all.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        if (ctor is null && !_type.IsValueType) throw new InvalidOperationException($"{TypeNames.Of(_type)} has no constructor the container can call.");
        _constructor = ctor;
        // Must be set before Compile, which reads it for the argument casts. A struct without
        // declared constructors has a null ctor and gets an empty list.
        _parameterTypes = ctor?.GetParameters().Select(p => p.ParameterType).ToArray() ?? Type.EmptyTypes;
        _construct = Compile(ctor);
    }

    private Func<object?[], object> Compile(ConstructorInfo? ctor)
    {
        var args = Expression.Parameter(typeof(object?[]), "args");
        // For a constructor (IFoo, int) the body is new T((IFoo)args[0], (int)args[1]); the
        // conversion to object below boxes value types.
        Expression body = ctor is null
            ? Expression.New(_type)
            : Expression.New(ctor, _parameterTypes.Select((t, i) => Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), t)));
        try
        {
            return Expression.Lambda<Func<object?[], object>>(Expression.Convert(body, typeof(object)), args).Compile();
        }
        catch (Exception)
        {
            // Some constructors cannot be compiled (visibility on restricted platforms); reflection still works.
            var c = ctor;
            return a => c is null ? Activator.CreateInstance(_type)! : c.Invoke(BindingFlags.DoNotWrapExceptions, null, a, null);
        }
    }

    public override string ToString() => $"{TypeNames.Of(_type)} via {_constructor}";
}

internal static class TypeNames
{
    /// <summary>C#-like names: ISubscriber&lt;Finished&gt; rather than ISubscriber`1.</summary>
    public static string Of(Type t)
    {
        if (t.IsArray) return Of(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        // A class nested in a generic type can be generic without a backtick in its own name, so
        // the tick may be missing.
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Of))}>";
    }
}
