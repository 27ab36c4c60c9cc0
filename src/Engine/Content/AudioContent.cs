using Engine.Audio;

namespace Engine.Content;

/// <summary>Lets content files name sound files: a field of type <see cref="AudioClip"/> takes <c>{ "asset": "sounds/pop.wav" }</c>.</summary>
public static class AudioContent
{
    /// <summary>Registers the WAV loader. A damaged file becomes a content problem naming the file and what is wrong.</summary>
    public static void RegisterAssets(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader(static path =>
            AudioClip.TryLoadWav(path, out var clip, out var error) ? clip! : throw new InvalidDataException(error));
    }
}
