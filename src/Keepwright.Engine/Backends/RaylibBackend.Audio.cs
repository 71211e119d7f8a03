/*
 * Hands the engine raylib's audio device, opened by RaylibAudio.
 */
using Keepwright.Engine.Audio;

namespace Keepwright.Engine.Backends;

public sealed partial class RaylibBackend
{
    public IAudioDevice CreateAudioDevice() => RaylibAudio.Open();
}
