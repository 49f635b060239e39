using ConfigsManagement;

namespace Data.GameResources;

/// <summary>The in-level currency spent on unit cards.</summary>
public class BrainsResource : GameResourceBase;
