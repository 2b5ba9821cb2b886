namespace Engine;

/// <summary>How a scene load treats the scenes already loaded. The engine swaps scenes; the value is carried for scene-load hooks.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
