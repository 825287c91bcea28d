using Engine;

namespace HideAndSeek;

/// <summary>One contestant model: the template a contestant is built from.</summary>
public sealed class CharacterModel
{
    public Template template = null!;
}

/// <summary>The data asset listing the contestant models.</summary>
public sealed class CharacterData
{
    public CharacterModel[] models = Array.Empty<CharacterModel>();
}

/// <summary>Where the game's data assets are found.</summary>
public sealed class ResourceData : Component
{
    public static ResourceData? Instance { get; private set; }
    static ResourceData() { World.RegisterReset(() => Instance = null); }

    public CharacterData characterData = new();

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The template of a uniformly drawn model.</summary>
    public Template? GetRandomChar()
    {
        var m = characterData.models;
        return m.Length == 0 ? null : m[World.Random.Next(m.Length)].template;
    }
}
