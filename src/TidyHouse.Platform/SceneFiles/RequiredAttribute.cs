namespace TidyHouse.Platform.SceneFiles;

/// <summary>Marks a behaviour's field or property that every scene must set: a scene file that leaves it
/// out, or writes it as <c>~</c>, is refused at its loading, with the file, the behaviour's line and the
/// field, like every other scene error. A reference so marked can never be missing when the behaviour runs.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute;
