/*
 * Pulls pictures and sound out of external programs through pipes and hands them to the main
 * thread in two fixed-size rings. Start runs DecodePictures on a new thread: the probe first, then
 * the pictures through ReadFrames, with DecodeSound on a second thread if there is sound to read.
 * A full ring blocks its reading thread, which stalls the program behind the pipe. Dispose cancels
 * the rings and kills the running programs, so blocked threads wake and end.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Exhibition.Engine.Video;

/// <summary>
/// One decoding by the ffmpeg programs. A thread of its own probes the source, starts the picture decoder and
/// reads its frames into the ring; a second thread reads the sound. Disposing ends both programs.
/// </summary>
internal sealed class FfmpegDecodeSession : IVideoDecodeSession
{
    /// <summary>How long the probe may take (a slow or silent server).</summary>
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Each slot costs width × height × 4 bytes: at 1920 × 1080 that is 8,294,400 bytes, about 33
    /// MB for the four.
    /// </summary>
    private const int FrameSlots = 4;
    private const int AudioSeconds = 2;

    private readonly string ffmpeg;
    private readonly string ffprobe;
    private readonly VideoDecodeRequest request;
    private readonly object gate = new();
    private readonly List<RunningProgram> processes = [];
    private volatile VideoDecodeState state;
    private volatile string? error;
    private volatile bool disposed;
    private double frameRate;
    private volatile bool hasAudio;

    public FfmpegDecodeSession(string ffmpeg, string ffprobe, VideoDecodeRequest request)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(request.Width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(request.Height, 1);
        this.ffmpeg = ffmpeg;
        this.ffprobe = ffprobe;
        this.request = request;
        // Checked, so a size beyond the int range throws OverflowException instead of wrapping to
        // a wrong buffer size.
        Frames = new VideoFrameRing(FrameSlots, checked(request.Width * request.Height * 4));
        Audio = request.WithAudio ? new AudioSampleRing(request.SampleRate * request.Channels * AudioSeconds) : null;
    }

    public VideoDecodeState State => state;

    public string? Error => error;

    public double FrameRate => Volatile.Read(ref frameRate);

    public bool HasAudio => hasAudio;

    public VideoFrameRing Frames { get; }

    public AudioSampleRing? Audio { get; }

    public void Start()
    {
        var thread = new Thread(DecodePictures) { IsBackground = true, Name = "Video pictures" };
        thread.Start();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the list is copied under gate: a Launch running at the same time either has
        // its program in the copy or sees the flag and starts nothing.
        disposed = true;
        Frames.Cancel();
        Audio?.Cancel();
        RunningProgram[] running;
        lock (gate)
        {
            running = [.. processes];
            processes.Clear();
        }

        foreach (var program in running)
        {
            program.Kill();
        }
    }

    private void DecodePictures()
    {
        try
        {
            var probe = RunProbe();
            if (probe is null)
            {
                return;
            }

            if (!probe.Value.HasVideo)
            {
                Fail("the file holds no pictures");
                return;
            }

            // The rate and the sound flag are written before state becomes Decoding, so a reader
            // that sees Decoding finds both known.
            Volatile.Write(ref frameRate, probe.Value.FrameRate);
            var withSound = Audio is not null && probe.Value.HasAudio;
            hasAudio = withSound;
            using var pictures = Launch(FfmpegArguments.Pictures(request.Source, request.Width, request.Height));
            if (pictures is null)
            {
                return;
            }

            if (withSound)
            {
                new Thread(DecodeSound) { IsBackground = true, Name = "Video sound" }.Start();
            }
            else
            {
                Audio?.Complete();
            }

            state = VideoDecodeState.Decoding;
            var frames = ReadFrames(pictures.Process.StandardOutput.BaseStream);
            // Without a timeout, this also waits for the redirected error output to end, so
            // LastError is final when it is used below.
            pictures.Process.WaitForExit();
            // Only a run without one whole picture fails here; output that breaks off after ten
            // pictures simply ends the video.
            if (!disposed && frames == 0)
            {
                Fail(pictures.LastError ?? "the decoder gave no picture");
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            if (!disposed)
            {
                Fail(e.Message);
            }
        }
        finally
        {
            // Needed on every way out, failures included, because Frames.IsDrained stays false
            // until the ring is completed.
            Frames.Complete();
        }
    }

    /// <summary>
    /// Returns the count of whole frames, numbered from 0. TryAcquire waits for a free slot and
    /// gives false once the ring is cancelled, which ends the loop.
    /// </summary>
    private long ReadFrames(Stream output)
    {
        long number = 0;
        while (Frames.TryAcquire(out var slot))
        {
            var buffer = Frames.Buffer(slot);
            // A pipe may deliver a frame in pieces, so this reads on until the buffer is full;
            // less means the output ended, and the partial frame is given back unpublished.
            var read = output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read < buffer.Length)
            {
                Frames.Abandon(slot);
                break;
            }

            Frames.Publish(slot, number++);
        }

        return number;
    }

    private void DecodeSound()
    {
        var ring = Audio!;
        try
        {
            using var sound = Launch(FfmpegArguments.Sound(request.Source, request.SampleRate, request.Channels));
            if (sound is null)
            {
                return;
            }

            var output = sound.Process.StandardOutput.BaseStream;
            var bytes = new byte[16384];
            while (!disposed)
            {
                // Whole samples only: a read may end inside one.
                var read = output.ReadAtLeast(bytes, 2, throwOnEndOfStream: false);
                if (read < 2)
                {
                    break;
                }

                // Fetches the second half of a split sample: after 4097 bytes one more makes 4098.
                // There is room, as an odd count is below the even buffer length.
                if ((read & 1) == 1)
                {
                    read += output.ReadAtLeast(bytes.AsSpan(read, 1), 1, throwOnEndOfStream: false);
                }

                // If the output ended on an odd byte, the mask drops it: 4097 becomes 4096 bytes,
                // or 2048 samples. Write waits while the ring is full and returns false once
                // cancelled.
                if (!ring.Write(MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, read & ~1))))
                {
                    break;
                }
            }

            sound.Process.WaitForExit();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // A video whose sound fails still plays its pictures.
        }
        finally
        {
            ring.Complete();
        }
    }

    private VideoProbe? RunProbe()
    {
        using var probe = Launch(FfmpegArguments.Probe(request.Source), ffprobe);
        if (probe is null)
        {
            return null;
        }

        var process = probe.Process;
        // Reading starts before the wait, as a prober blocked on a full output pipe would never
        // exit.
        var text = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(ProbeTimeout))
        {
            probe.Kill();
            Fail("the video did not answer in time");
            return null;
        }

        // The timed wait can return before all error lines have arrived; this one waits for them,
        // so LastError is complete.
        process.WaitForExit();
        if (disposed)
        {
            return null;
        }

        if (process.ExitCode != 0)
        {
            Fail(probe.LastError ?? "the video could not be read");
            return null;
        }

        return VideoProbe.Parse(text.GetAwaiter().GetResult());
    }

    /// <summary>Starts a program with its arguments as a list, no shell, output piped; null when this session was disposed meanwhile.</summary>
    private RunningProgram? Launch(IReadOnlyList<string> arguments, string? program = null)
    {
        var info = new ProcessStartInfo(program ?? ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var running = new RunningProgram(new Process { StartInfo = info }, this);
        lock (gate)
        {
            if (disposed)
            {
                running.Process.Dispose();
                return null;
            }

            running.Process.Start();
            processes.Add(running);
        }

        // Drains the error pipe in the background, which fills LastError and keeps a talkative
        // program from blocking on it.
        running.Process.BeginErrorReadLine();
        return running;
    }

    /// <summary>
    /// The message goes in before the state, so whoever sees Failed can already read the reason.
    /// </summary>
    private void Fail(string message)
    {
        error = message;
        state = VideoDecodeState.Failed;
    }

    private void Forget(RunningProgram program)
    {
        lock (gate)
        {
            processes.Remove(program);
        }
    }

    /// <summary>A started program with the last line it complained with.</summary>
    private sealed class RunningProgram : IDisposable
    {
        private readonly FfmpegDecodeSession owner;
        private string? lastError;

        public RunningProgram(Process process, FfmpegDecodeSession owner)
        {
            Process = process;
            this.owner = owner;
            process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data))
                {
                    Volatile.Write(ref lastError, e.Data.Trim());
                }
            };
        }

        public Process Process { get; }

        public string? LastError => Volatile.Read(ref lastError);

        /// <summary>
        /// May run twice for one program, from the session's Dispose and from its own, even after
        /// the Process was disposed; HasExited then throws InvalidOperationException, which is
        /// caught.
        /// </summary>
        public void Kill()
        {
            try
            {
                if (!Process.HasExited)
                {
                    Process.Kill(entireProcessTree: true);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended on its own meanwhile.
            }
        }

        public void Dispose()
        {
            owner.Forget(this);
            Kill();
            Process.Dispose();
        }
    }
}
