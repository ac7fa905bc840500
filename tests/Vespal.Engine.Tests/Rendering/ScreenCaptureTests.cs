/*
 * Checks reading the screen back into a texture, and the record the headless renderer keeps of
 * blits and their uniforms. Painter redraws a shared list each frame, the renderer turns it into a
 * picture, and Capturer reads that picture from a routine once the frame has ended. The later
 * tests fill a list by hand or use a material alone, to pin down what a blit remembers.
 */
using System.Collections;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Tests.Rendering;

public class ScreenCaptureTests
{
    /// <summary>Fills the frame's list in the draw phase, as the UI toolkit does.</summary>
    sealed class Painter(DrawList list) : IWorldSystem
    {
        public Color Square = Color.Red;

        public void Layout(World world) => list.Reset();

        public void Draw(World world)
        {
            list.Clear(new Color(0, 0, 1, 1));
            // Covers columns 4 to 11 and rows 2 to 5, which is 8 x 4 = 32 pixels.
            list.AddRect(new Rect(4, 2, 8, 4), Square);
        }
    }

    sealed class Capturer : Component
    {
        /// <summary>
        /// Starts at 1 x 1, so the capture has to resize it to the screen.
        /// </summary>
        public readonly Texture2D ScreenTex = new(1, 1, TextureFormat.RGB24);
        public readonly List<(bool Read, Color32 Centre, long Frame)> Reads = [];

        public IEnumerator Capture()
        {
            // Without this wait the read would come at once, before the frame had drawn anything.
            yield return Wait.EndOfFrame;
            var read = ScreenCapture.ReadScreen(World, ScreenTex);
            Reads.Add((read, ScreenTex.GetPixel32(6, 3), World.Time.FrameCount));
        }
    }

    [Fact]
    public void A_capture_at_the_end_of_the_frame_reads_back_what_that_frame_drew()
    {
        using var host = new HeadlessHost();
        var list = new DrawList();
        var painter = new Painter(list);
        var renderer = new HeadlessRenderer(list, 16, 9);
        host.World.AddSystem(painter);
        host.World.AddSystem(renderer);
        var capturer = host.World.CreateObject("Capture").AddComponent<Capturer>();

        host.Step();
        // The first frame showed red, so a capture of the picture before would be caught by its
        // colour.
        painter.Square = Color.Green;
        // The routine runs to its wait here and reads during the next step, which is frame 2.
        capturer.StartRoutine(capturer.Capture());
        host.Step();

        var (read, centre, frame) = Assert.Single(capturer.Reads);
        Assert.True(read);
        Assert.Equal(2, frame);
        Assert.Equal((16, 9), (capturer.ScreenTex.Width, capturer.ScreenTex.Height));
        Assert.Equal(TextureFormat.RGB24, capturer.ScreenTex.Format);
        Assert.Equal(new Color32(0, 255, 0), centre);
        Assert.Equal(new Color32(0, 0, 255), capturer.ScreenTex.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255), capturer.ScreenTex.GetPixel32(12, 3));
        Assert.Equal(32, capturer.ScreenTex.GetPixels32().Count(p => p == new Color32(0, 255, 0)));
    }

    [Fact]
    public void Without_a_renderer_or_before_the_first_frame_there_is_nothing_to_read()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(3, 3);
        Assert.False(ScreenCapture.ReadScreen(host.World, texture));
        var renderer = new HeadlessRenderer(new DrawList(), 8, 8);
        host.World.AddSystem(renderer);
        // The renderer exists now, but no step has run, so it has no picture yet. A failed read
        // leaves the texture's size alone.
        Assert.False(ScreenCapture.ReadScreen(host.World, texture));
        Assert.Equal((3, 3), (texture.Width, texture.Height));
    }

    [Fact]
    public void Blits_in_the_draw_list_run_in_order_and_the_headless_renderer_records_their_uniforms()
    {
        var list = new DrawList();
        var renderer = new HeadlessRenderer(list, 4, 4);
        using var host = new HeadlessHost();
        host.World.AddSystem(renderer);
        var colour = new RenderTexture(4, 4, name: "camera colour");
        var temporary = new RenderTexture(4, 4, name: "temporary");
        var material = new Material(new Shader("Hidden/Test", "void main() {}"));

        // Nothing in this world resets the list, so commands recorded before the step are still
        // there when the renderer runs.
        list.PushTarget(colour);
        list.Clear(Color.Red);
        list.PopTarget();
        material.SetFloat("_Intensity", 0.5f);
        material.SetVector("_Tint", new System.Numerics.Vector4(1, 0, 0, 1));
        list.Blit(colour, temporary, material);
        // Changed after the blit was recorded and before it runs. The record must still say 0.5,
        // so the list has to take the uniform values when Blit is called.
        material.SetFloat("_Intensity", 0.75f);
        list.Blit(temporary, colour);
        // The target has been popped, so this clears the screen to black. A red pixel there later
        // can only come from the texture drawn next.
        list.Clear(Color.Black);
        list.AddTexture(colour, new Rect(0, 0, 4, 4), new Rect(0, 0, 1, 1), Color.White);
        host.Step();

        Assert.Equal(2, renderer.Blits.Count);
        var first = renderer.Blits[0];
        Assert.Equal(("camera colour", "temporary", "Hidden/Test"), (first.Source, first.Destination, first.Shader));
        Assert.Equal(["_Intensity", "_Tint"], first.Uniforms.Select(u => u.Name));
        Assert.Equal(0.5f, first.Uniform("_Intensity"));
        Assert.Equal((null, 0), (renderer.Blits[1].Shader, renderer.Blits[1].Uniforms.Count));
        Assert.All(temporary.ColorBuffer.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        Assert.Equal(new Color32(255, 0, 0, 255), renderer.Screen.GetPixel32(2, 2));
    }

    [Fact]
    public void A_material_keeps_its_uniforms_in_the_order_they_were_first_set()
    {
        var material = new Material(new Shader("Hidden/Test", "void main() {}"));
        material.SetFloat("_B", 1);
        material.SetFloat("_A", 2);
        // Setting a name again changes its value but not its place, hence _B=3 ahead of _A.
        material.SetFloat("_B", 3);
        var copy = new Material(material);
        copy.SetFloat("_C", 4);

        Assert.Equal(["_B=3", "_A=2"], material.Uniforms.Select(u => u.ToString()));
        Assert.Equal(["_B", "_A", "_C"], copy.Uniforms.Select(u => u.Name));
        // The copy's new uniform does not reach the material it was made from, and a uniform that
        // was never set reads as 0.
        Assert.Equal(0f, material.GetFloat("_C"));
    }
}
