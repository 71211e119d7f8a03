/*
 * Supplies the headless backend's audio device, a new NullAudio per call.
 */
using Keepwright.Engine.Audio;

namespace Keepwright.Engine.Backends;

public partial class HeadlessBackend
{
    public IAudioDevice CreateAudioDevice() => new NullAudio();
}
