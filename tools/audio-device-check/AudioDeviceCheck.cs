#:project ../../src/Vespal.Engine.Desktop/Vespal.Engine.Desktop.csproj
// Plays one sound through the real audio backend without a window; run by check-audio-device.sh.
// Usage: dotnet run AudioDeviceCheck.cs -- RAW_OUTPUT [SOUND_FILE]
// Without a sound file it plays one second of 440 Hz. After the device has closed it reads the
// file that the ALSA file device wrote (32-bit float stereo, as Raylib opens it) and reports
// how much sound reached it. The null sink takes frames faster than real time, so the device
// pads with silence between our buffers: only the frames that carry sound are counted.
using System.Diagnostics;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;

Log.AddSink(new ConsoleLogSink());
if (args.Length < 1) { Console.Error.WriteLine("usage: AudioDeviceCheck RAW_OUTPUT [SOUND_FILE]"); return 2; }
string raw = args[0];
AudioClip? clip = args.Length > 1 ? AudioDecoder.DecodeFile(args[1]) : Tone(1.0, 440);
if (clip is null) return 2;

int outputRate;
bool done = false, audible;
var clock = Stopwatch.StartNew();
using (var audio = new AudioSystem(new RaylibAudioBackend()))
{
    outputRate = audio.SampleRate;
    audible = audio.IsAudible;
    var source = audio.CreateSource();
    source.Clip = clip;
    source.Completed += _ => done = true;
    source.Play();
    double last = 0;
    while (!done && clock.Elapsed.TotalSeconds < clip.Length + 5)
    {
        Thread.Sleep(16);
        double now = clock.Elapsed.TotalSeconds;
        audio.Update(now - last);
        last = now;
    }
    Thread.Sleep((int)(audio.Latency * 1000) + 200); // let the queued halves reach the device
}
Console.WriteLine($"played \"{clip.Name}\" ({clip.Length:0.000} s) in {clock.Elapsed.TotalSeconds:0.000} s; audible: {audible}; completed: {done}");
if (!File.Exists(raw)) { Console.WriteLine("no output file was written"); return 1; }

long total = 0, sounding = 0, crossings = 0;
double peak = 0, sumSquares = 0;
float previous = 0;
using (var file = File.OpenRead(raw))
{
    var bytes = new byte[1 << 20];
    int n;
    while ((n = file.Read(bytes, 0, bytes.Length - bytes.Length % 8)) > 0)
    {
        var frames = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, n - n % 8));
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            total++;
            float l = frames[i];
            if (l == 0 && frames[i + 1] == 0) continue;
            sounding++;
            peak = Math.Max(peak, Math.Abs(l));
            sumSquares += l * (double)l;
            if ((previous < 0) != (l < 0)) crossings++;
            previous = l;
        }
    }
}
double expected = clip.Length * outputRate;
double seconds = sounding / (double)outputRate;
Console.WriteLine($"file: {new FileInfo(raw).Length} bytes = {total} frames of 32-bit float stereo");
Console.WriteLine($"frames with sound: {sounding} = {seconds:0.000} s at {outputRate} Hz (clip: {expected:0} frames)");
Console.WriteLine($"peak {peak:0.000}, rms {Math.Sqrt(sumSquares / Math.Max(1, sounding)):0.000}, about {crossings / 2 / Math.Max(seconds, 1e-9):0} Hz");
bool ok = done && audible && Math.Abs(sounding - expected) <= outputRate * 0.01;
Console.WriteLine(ok ? "OK: the whole clip reached the device" : "FAIL: the device did not get the clip");
return ok ? 0 : 1;

static AudioClip Tone(double seconds, double hz)
{
    const int rate = 44100;
    var data = new float[(int)(seconds * rate)];
    for (int i = 0; i < data.Length; i++) data[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * (i + 0.5) / rate));
    return new AudioClip("tone", data, 1, rate);
}
