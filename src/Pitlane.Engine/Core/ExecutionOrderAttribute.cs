namespace Pitlane.Engine;

/// <summary>
/// Orders the per-frame and fixed-step calls of a component type against other types: lower runs
/// first, default 0, ties broken by creation order. An interpolation recorder uses a high value so
/// that it runs after all other fixed-step logic.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
