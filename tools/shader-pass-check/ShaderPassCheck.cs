#:project ../../src/Vespal.Engine.Desktop/Vespal.Engine.Desktop.csproj
#:property AllowUnsafeBlocks=true
// Runs full-screen shader passes on the GPU in a hidden window and checks what they drew: the test
// tint, a copy that keeps the picture the right way up, the letterbox against its managed twin, and
// a shader that does not compile. Needs a display (run it under xvfb-run from the repository root).
// Usage: dotnet run tools/shader-pass-check/ShaderPassCheck.cs -- [CONTENT_DIR]
using System.Numerics;
using Raylib_cs;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Desktop.Rendering;
using Vespal.Engine.Rendering;
using EngineTexture = Vespal.Engine.Images.Texture2D;
using EngineShader = Vespal.Engine.Rendering.Shader;
using Material = Vespal.Engine.Rendering.Material;

Log.AddSink(new ConsoleLogSink());
var content = Path.GetFullPath(args.Length > 0 ? args[0] : "content");
var resources = new BuiltinResources(Path.Combine(content, BuiltinResources.FolderName));
var tint = resources.FindShader("Hidden/Vespal/Tint") ?? throw new InvalidOperationException($"no tint shader under {content}");
var letterbox = resources.FindShader(LetterboxShader.Name) ?? throw new InvalidOperationException($"no letterbox shader under {content}");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "shader pass check");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (set DISPLAY or use xvfb-run)"); return 2; }

var failures = 0;
void Check(bool ok, string what)
{
    Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {what}");
    if (!ok) failures++;
}

using (var passes = new RaylibShaderPasses())
{
    var a = Raylib.LoadRenderTexture(16, 16);
    var b = Raylib.LoadRenderTexture(16, 16);
    Raylib.BeginDrawing();

    // The test tint: white times red at full amount is red.
    Fill(a, Raylib_cs.Color.White, null);
    var tinted = new Material(tint);
    tinted.SetVector("_Tint", new Vector4(1, 0, 0, 1));
    tinted.SetFloat("_Amount", 1f);
    Check(passes.Blit(a.Texture, true, b, tinted), "the tint pass ran");
    Check(Pixels(b).All(p => p == (255, 0, 0, 255)), "the tint pass made every pixel red");

    // A copy and a pass with no effect keep the picture as it is stored: green above, blue below.
    Fill(a, Raylib_cs.Color.Blue, Raylib_cs.Color.Green);
    passes.Blit(a.Texture, true, b, null);
    Check(Pixels(b)[0] == (0, 228, 48, 255) && Pixels(a).SequenceEqual(Pixels(b)), "a plain copy keeps the picture the right way up");
    tinted.SetFloat("_Amount", 0f);
    passes.Blit(a.Texture, true, b, tinted);
    Check(Pixels(a).SequenceEqual(Pixels(b)), "a pass keeps the picture the right way up");

    // A plain texture (top row first) lands upright: green rows above blue ones.
    var halves = Raylib.GenImageColor(16, 16, Raylib_cs.Color.Blue);
    Raylib.ImageDrawRectangle(ref halves, 0, 0, 16, 8, Raylib_cs.Color.Green);
    var halvesGpu = Raylib.LoadTextureFromImage(halves);
    Raylib.UnloadImage(halves);
    passes.Blit(halvesGpu, false, b, null);
    var upright = Pixels(b);
    Check(upright[0] == (0, 228, 48, 255) && upright[^1] == (0, 121, 241, 255), "a plain texture lands the right way up");
    Raylib.UnloadTexture(halvesGpu);

    // The letterbox of a 4:1 picture into a square, against the managed twin.
    using var wide = new EngineTexture(32, 8);
    wide.Fill(new Vespal.Engine.Images.Color32(255, 128, 0, 255));
    var image = Raylib.GenImageColor(32, 8, new Raylib_cs.Color(255, 128, 0, 255));
    var wideGpu = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    var fit = new Material(letterbox);
    fit.SetFloat(LetterboxShader.SourceAspect, 4f);
    fit.SetFloat(LetterboxShader.DestinationAspect, 1f);
    passes.Blit(wideGpu, false, b, fit);
    using var cpu = new EngineTexture(16, 16);
    TextureBlit.Blit(wide, cpu, fit);
    var gpuRows = Pixels(b);
    var cpuRows = cpu.GetPixels32().Select(p => (p.R, p.G, p.B, p.A)).ToArray();
    Check(gpuRows.Zip(cpuRows).Count(p => p.First != p.Second) == 0, "the letterbox pass matches its managed twin");
    Check(gpuRows.Count(p => p == (0, 0, 0, 255)) == 12 * 16, "the letterbox leaves 12 rows of black bars");

    // A shader that does not compile is reported once and its passes are skipped.
    var broken = new Material(new EngineShader("Hidden/Broken", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }"));
    var before = Pixels(b);
    using var log = Log.Capture();
    Check(!passes.Blit(a.Texture, true, b, broken) && !passes.Blit(a.Texture, true, b, broken), "passes through a broken shader are skipped");
    Check(log.Messages(LogLevel.Error).Count(m => m.Contains("Hidden/Broken")) == 1, "the broken shader is reported once");
    Check(Pixels(b).SequenceEqual(before), "the target keeps its picture");

    Raylib.EndDrawing();
    Raylib.UnloadTexture(wideGpu);
    Raylib.UnloadRenderTexture(a);
    Raylib.UnloadRenderTexture(b);
}
Raylib.CloseWindow();
Console.WriteLine(failures == 0 ? "all checks passed" : $"{failures} checks failed");
return failures == 0 ? 0 : 1;

static void Fill(RenderTexture2D target, Raylib_cs.Color bottom, Raylib_cs.Color? top)
{
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(bottom);
    if (top is { } t) Raylib.DrawRectangle(0, 0, target.Texture.Width, target.Texture.Height / 2, t);
    Raylib.EndTextureMode();
}

// The target's pixels with the picture's top row first.
static unsafe (byte, byte, byte, byte)[] Pixels(RenderTexture2D target)
{
    var image = Raylib.LoadImageFromTexture(target.Texture);
    Raylib.ImageFlipVertical(ref image);
    var colors = Raylib.LoadImageColors(image);
    var count = image.Width * image.Height;
    var result = new (byte, byte, byte, byte)[count];
    for (var i = 0; i < count; i++) result[i] = (colors[i].R, colors[i].G, colors[i].B, colors[i].A);
    Raylib.UnloadImageColors(colors);
    Raylib.UnloadImage(image);
    return result;
}
