using Keepwright.Engine.Audio;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core;

/// <summary>One picture of the catalogue: a key and the name of the atlas sprite it shows.</summary>
[Serializable]
public sealed class TextureDataValues : KeyValuePair<string, string>
{
    private Sprite? _sprite;

    public TextureDataValues() { Key = string.Empty; Value = string.Empty; }
    public TextureDataValues(string key, string sprite) : base(key, sprite) { }

    /// <summary>The resolved sprite; the name is looked up once.</summary>
    public Sprite GetSprite(SpriteAtlas atlas)
    {
        if (_sprite != null && _sprite.Atlas == atlas) return _sprite;
        GameSprites.Ensure(atlas, Value);
        _sprite = Value == SpriteAtlas.PLACEHOLDER_NAME ? atlas.Placeholder : atlas.Get(Value);
        return _sprite;
    }
}

/// <summary>One music track of the catalogue: the key and the name of its clip.</summary>
[Serializable]
public sealed class MusicTypePair : KeyValuePair<MusicTypes, string>
{
    private AudioClip? _clip;
    private bool _resolved;

    public MusicTypePair() { Value = string.Empty; }
    public MusicTypePair(MusicTypes key, string clip) : base(key, clip) { }

    public AudioClip? Clip
    {
        get
        {
            if (!_resolved) { _clip = GameAudioClips.Get(Value); _resolved = true; }
            return _clip;
        }
    }
}

/// <summary>One sound effect of the catalogue: the key and the name of its clip.</summary>
[Serializable]
public sealed class SoundTypePair : KeyValuePair<SoundTypes, string>
{
    private AudioClip? _clip;
    private bool _resolved;

    public SoundTypePair() { Value = string.Empty; }
    public SoundTypePair(SoundTypes key, string clip) : base(key, clip) { }

    public AudioClip? Clip
    {
        get
        {
            if (!_resolved) { _clip = GameAudioClips.Get(Value); _resolved = true; }
            return _clip;
        }
    }
}
