namespace Fourfold.Engine;

/// <summary>Makes a private field of a component or record readable and writable by scene files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Keeps a public field or property out of scene files (derived or runtime-only values).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotAuthoredAttribute : Attribute { }
