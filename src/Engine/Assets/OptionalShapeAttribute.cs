namespace Morrowfen.Engine;

/// <summary>
/// Marks a switchable-value type (an optional value) whose JSON form is <c>{"enabled": true, "value": …}</c>.
/// The two JSON keys are stored into the named serialized fields, whatever the type calls them. A type whose
/// fields are already named "enabled" and "value" loads the same way without the marker.
/// </summary>
[AttributeUsage(AttributeTargets.Struct | AttributeTargets.Class, Inherited = false)]
public sealed class OptionalShapeAttribute : Attribute
{
    public OptionalShapeAttribute(string enabledField = "enabled", string valueField = "value")
    {
        EnabledField = enabledField;
        ValueField = valueField;
    }

    public string EnabledField { get; }
    public string ValueField { get; }
}
