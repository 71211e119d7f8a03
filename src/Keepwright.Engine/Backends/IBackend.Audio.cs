using Keepwright.Engine.Audio;

namespace Keepwright.Engine.Backends;

public partial interface IBackend
{
    /// <summary>The sound device of this backend; the null device when there is none.</summary>
    IAudioDevice CreateAudioDevice();
}
