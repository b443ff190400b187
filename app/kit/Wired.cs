namespace Lumvex.App.Kit;

/// <summary>
/// A reference its template's builder sets. The test over every template fails when a build leaves one unset, so
/// the component uses it without a null check.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute { }
