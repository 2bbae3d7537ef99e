using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The sound device: a 44.1 kHz stereo float stream refilled from the game's mix on the main
/// thread whenever raylib has played a buffer. Where no device exists the game plays silently.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>The mixer's own rate, so a recording taken from the device's buffers is labelled right.</summary>
    public const int SampleRate = AudioSystem.DefaultOutputRate;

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
            // Probing a machine without sound makes ALSA and raylib print a screenful to the
            // console; the one line below says all of it.
            QuietAlsa();
            var level = SetTraceLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { SetTraceLevel(level); }
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("没有声音设备：游戏将静音运行。");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Raylib.PlayAudioStream(stream);
            return new AudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"没有声音设备（{e.Message}）：游戏将静音运行。");
            return null;
        }
    }

    private static TraceLogLevel _traceLevel = TraceLogLevel.Warning;

    /// <summary>Sets raylib's log level and hands back the one before (raylib cannot be asked).</summary>
    internal static TraceLogLevel SetTraceLevel(TraceLogLevel level)
    {
        var before = _traceLevel;
        _traceLevel = level;
        Raylib.SetTraceLogLevel(level);
        return before;
    }

    private static bool _alsaQuiet;

    /// <summary>Sends ALSA's own error messages nowhere (where ALSA is present at all).</summary>
    private static unsafe void QuietAlsa()
    {
        if (_alsaQuiet || !OperatingSystem.IsLinux()) return;
        _alsaQuiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; one that ignores every argument is safe to call as such.
        delegate* unmanaged[Cdecl]<nint, int> setHandler = (delegate* unmanaged[Cdecl]<nint, int>)set;
        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler = &IgnoreAlsaError;
        setHandler((nint)handler);
        // The library stays loaded: the sound backend opens the same one and keeps the handler.
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    /// <summary>Buffers handed to the device so far.</summary>
    public long BuffersMixed { get; private set; }

    /// <summary>The loudest sample sent so far (0 for silence).</summary>
    public float Peak { get; private set; }

    /// <summary>Mixes into every buffer the device has finished with.</summary>
    public unsafe void Pump(AudioSystem audio)
    {
        // The device must be fed in time: a clip still being made waits silently instead of stalling the frame.
        audio.WaitForClips = false;
        // Two buffers at most per frame: the stream holds no more, and a stall must not loop here.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_buffer, SampleRate);
            BuffersMixed++;
            for (var k = 0; k < _buffer.Length; k++) Peak = MathF.Max(Peak, MathF.Abs(_buffer[k]));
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
