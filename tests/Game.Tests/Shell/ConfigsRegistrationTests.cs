/*
 * Checks how config assets become container registrations: the builder derives the service types
 * of an instance, and the loader reads JSON files under Configs and registers those whose class
 * implements IDefinition. The small asset classes cover a shared class with a base, a shared class
 * without one, and a class that is not shared. The files must be written before the load, and the
 * load must come before Build.
 */
using ConfigsManagement;

namespace Morrowfen.Game.Tests.Shell;

public abstract class TestResourceBase : DataAsset, IDefinition;
public sealed class TestBrains : TestResourceBase;
public sealed class TestChapter : DataAsset, IDefinition { public int Days; }
public sealed class TestNotShared : DataAsset { public int X; }

public sealed class ConfigsRegistrationTests : IDisposable
{
    private readonly TempResources _f = new();
    /// <summary>
    /// Prefix for the $type values, which name classes by their full name, so it has to match the
    /// namespace above.
    /// </summary>
    private const string T = "Morrowfen.Game.Tests.Shell.";

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Service_types_are_the_class_its_bases_up_to_the_data_asset_base_then_its_interfaces()
    {
        // The order counts here: the class, its base, then the interface, with DataAsset itself
        // left out.
        Assert.Equal(new[] { typeof(TestBrains), typeof(TestResourceBase), typeof(IDefinition) },
            new InstanceWithInterfacesRegistrationBuilder(new TestBrains()).ServiceTypes);
        Assert.Equal(new[] { typeof(TestChapter), typeof(IDefinition) },
            new InstanceWithInterfacesRegistrationBuilder(new TestChapter()).ServiceTypes);
    }

    [Fact]
    public void Shared_configs_under_configs_are_registered_others_are_loaded_and_left_out()
    {
        _f.Write("Configs/Chapter.json", $$"""{ "$type": "{{T}}TestChapter", "Days": 3 }""");
        _f.Write("Configs/Resources/Brains.json", $$"""{ "$type": "{{T}}TestBrains" }""");
        _f.Write("Configs/Other.json", $$"""{ "$type": "{{T}}TestNotShared", "X": 1 }""");

        var builder = new ContainerBuilder();
        ResourcesConfigsRegistrationBuilder.LoadAndRegisterResources(builder);
        using var resolver = builder.Build();

        var chapter = resolver.Resolve<TestChapter>();
        Assert.Equal(3, chapter.Days);
        Assert.Same(chapter, resolver.Resolve<TestChapter>());
        Assert.Same(resolver.Resolve<TestBrains>(), resolver.Resolve<TestResourceBase>());
        // TestChapter has the interface directly and TestBrains through its base, which makes 2.
        Assert.Equal(2, resolver.Resolve<IReadOnlyList<IDefinition>>().Count);
        Assert.False(resolver.TryResolve(typeof(TestNotShared), out _));
    }

    [Fact]
    public void The_factory_form_makes_its_object_on_the_first_resolution_only()
    {
        var made = 0;
        var builder = new ContainerBuilder();
        builder.Register(new InstanceWithInterfacesRegistrationBuilder(() => { made++; return new TestChapter(); }, typeof(TestChapter)));
        using var resolver = builder.Build();
        // Neither Register nor Build may call the factory; the first Resolve raises the counter to
        // 1 and the second reuses the object.
        Assert.Equal(0, made);
        Assert.Same(resolver.Resolve<TestChapter>(), resolver.Resolve<TestChapter>());
        Assert.Equal(1, made);
    }
}
