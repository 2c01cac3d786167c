namespace Pebblequay.Engine.Audio;

/// <summary>
/// Where the game's cues go to be heard: the mixer, which a host with an audio device plays (and a test may render
/// offline). Calls come from the game's thread; implementations that render on another thread guard themselves.
/// </summary>
public interface IAudioSink
{
    void Play(SoundClip clip, Vector3? position, float pitch, float gain, double gameTime);
    void StartLoop(int id, SoundClip clip, Vector3? position, float pitch, float gain, double gameTime);
    void MoveLoop(int id, Vector3? position, float pitch, float gain);
    void StopLoop(int id);
    void SetMusic(SoundClip? clip, double gameTime);
    void SetBeds(IReadOnlyList<SoundClip> beds, double gameTime);
    void SetListener(Vector3 position, Vector3 right);
    void SetVolumes(float master, float music, float effects);
    void SetPaused(bool paused);
    void SetFocused(bool focused);
}
