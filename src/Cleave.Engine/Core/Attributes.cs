namespace Cleave.Engine;

/// <summary>
/// Marks a non-public field as part of a component's authored state: it is copied when a
/// template is instantiated and can be set from scene files. Public fields are authored state
/// by default; <see cref="NonSerializedAttribute"/> opts a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Orders a behaviour class's frame callbacks relative to others: lower values run first,
/// equal values run in the order the behaviours were enabled. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
