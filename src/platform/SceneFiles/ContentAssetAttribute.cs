namespace SquadTrail.Platform;

/// <summary>
/// Marks a plain class as a shared data asset kept in its own file, content/FOLDER/NAME.json. A
/// field of that class is written in scene and template files as the asset's name (<c>"Pistol"</c>);
/// every file naming it gets the one instance, read and checked once per scene library. An object
/// <c>{ ... }</c> in its place is still read as a plain value.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentAssetAttribute(string folder) : Attribute
{
    /// <summary>The folder under content/, a plain name.</summary>
    public string Folder { get; } = folder;
}

/// <summary>
/// A data asset whose values name things beyond its own file (templates, clips are checked as they
/// are read). Read from its file, it learns the name it was read under and checks what it names; a
/// mistake names the asset's file and field. Such an asset is always written as its name.
/// </summary>
public interface IContentAssetCheck
{
    void CheckLoaded(string name, ConfiguredCheck check);
}
