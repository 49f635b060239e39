namespace ConfigsManagement;

/// <summary>Marks configuration assets that the root scope registers under their class, base classes and interfaces.</summary>
public interface IDefinition;
