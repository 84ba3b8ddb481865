namespace Cellblock.Engine.Core;

/// <summary>
/// Tells <c>Instantiate</c> to give the copy the template's reference for this field (or every field of
/// this type): a deliberately shared object, or runtime state that the component rebuilds in <c>OnCloned</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class ShareOnCloneAttribute : Attribute { }
