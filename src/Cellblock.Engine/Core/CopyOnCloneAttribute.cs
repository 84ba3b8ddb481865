namespace Cellblock.Engine.Core;

/// <summary>
/// Tells <c>Instantiate</c> to give the copy its own instance of this class, copied field by field by the
/// same rules as a component's fields (a small data holder such as a path or an event's listener list).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CopyOnCloneAttribute : Attribute { }
