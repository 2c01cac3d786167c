using Pebblequay.Engine.Audio;

namespace Pebblequay.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The run's sound: its cue log and, with an audio device, the mixer that plays it.</summary>
    public readonly AudioState audio = new();
}
