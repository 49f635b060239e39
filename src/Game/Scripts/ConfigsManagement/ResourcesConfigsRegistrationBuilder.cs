namespace ConfigsManagement;

/// <summary>Loads the configuration assets under "Configs" and registers the shared ones.</summary>
public static class ResourcesConfigsRegistrationBuilder
{
    public const string ConfigsFolder = "Configs";

    /// <summary>Registers, in load order, every asset under "Configs" that is an <see cref="IDefinition"/>.</summary>
    public static void LoadAndRegisterResources(IContainerBuilder containerBuilder)
    {
        foreach (var asset in Resources.LoadAll<DataAsset>(ConfigsFolder))
        {
            if (asset is not IDefinition) continue;
            containerBuilder.Register(new InstanceWithInterfacesRegistrationBuilder(asset));
        }
    }
}
