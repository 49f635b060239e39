namespace Morrowfen.Engine;

/// <summary>
/// Base of data assets: configuration objects loaded from JSON and shared by every reference to them.
/// The asset's name is its path below Resources without extension.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called once after the asset's fields were loaded.</summary>
    protected internal virtual void OnLoaded() { }
}
