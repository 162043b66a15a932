using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>The scene catalogue: scene names by build index, so that a scene can be loaded by number.</summary>
public class ScenesInfo : Asset
{
    public string[] sceneNames;

    public ScenesInfo() => sceneNames = Array.Empty<string>();

    public ScenesInfo(string[] sceneNames) => this.sceneNames = sceneNames ?? Array.Empty<string>();

    /// <summary>The index of the first name equal to the given one (case-sensitive), or -1.</summary>
    public int GetScene(string sceneName) => Array.IndexOf(sceneNames, sceneName);

    /// <summary>The name at the build index; empty text for an index outside the catalogue.</summary>
    public string GetSceneName(int sceneBuildIndex)
    {
        bool inRange = sceneBuildIndex >= 0 && sceneBuildIndex < sceneNames.Length;
        Debug.Assert(inRange, $"Scene build index {sceneBuildIndex} is outside the scene catalogue (0..{sceneNames.Length - 1})", this);
        return inRange ? sceneNames[sceneBuildIndex] : string.Empty;
    }

    protected override void AfterClone() => sceneNames = (string[])sceneNames.Clone();
}
