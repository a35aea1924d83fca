namespace Whirlback.Platform.Core;

/// <summary>A non-public field that a copy of the component takes over, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClonedAttribute : Attribute;

/// <summary>A public field (or auto-property) that a copy does not take over; it keeps its initial value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotClonedAttribute : Attribute;
