namespace Scrivolo.Engine.Core;

/// <summary>
/// Marks a non-public field as part of what the layout authors, so that instantiating a copy of an
/// object copies it (public fields are copied anyway; other private state starts fresh in the copy).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
