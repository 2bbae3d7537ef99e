using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The sound device: a 44.1 kHz stereo float stream refilled from the game's mix on the main
/// thread whenever raylib has played a buffer. Where no device exists the game plays silently.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer: about 46 ms, enough to ride out a slow frame, short enough not to lag the action.</summary>
    public const int FramesPerBuffer = 2048;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[FramesPerBuffer * 2];

    private AudioOutput(AudioStream stream) => _stream = stream;

    /// <summary>Opens the device and the stream; null (after one log line) when there is no device.</summary>
    public static AudioOutput? TryOpen(Log log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No sound device: the game plays silently.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Raylib.PlayAudioStream(stream);
            return new AudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"No sound device ({e.Message}): the game plays silently.");
            return null;
        }
    }

    /// <summary>Mixes into every buffer the device has finished with.</summary>
    public unsafe void Pump(AudioSystem audio)
    {
        // Two buffers at most per frame: the stream holds no more, and a stall must not loop here.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_buffer, SampleRate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
