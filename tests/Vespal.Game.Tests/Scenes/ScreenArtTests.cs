/*
 * Checks when screen pictures are decoded and when their textures are destroyed, for the settings
 * screen, the title, the planner, a bare ScreenArt and a character picture. The first three run in
 * a full game booted to the title. The last two build their own images, so that loading, changing
 * and releasing can be driven by hand. Textures are captured while on show and looked at again
 * after the screen changes, because a cleared sprite alone does not prove that the texture was
 * destroyed.
 */
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class ScreenArtTests
{
    static GameHarness AtTitle()
    {
        var h = new GameHarness(Of(Day("D0", "End")));
        h.BootToTitle();
        return h;
    }

    /// <summary>
    /// Inactive objects are searched too, since the screens are looked up while still closed. First
    /// throws when no image has the name, so a renamed object fails here and not in a later
    /// assertion.
    /// </summary>
    static Image Named(SceneObject root, string name) =>
        root.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.Owner.Name == name);

    static Texture2D? Shown(Image image) => image.Sprite?.Texture;

    [Fact]
    public void The_settings_backdrop_is_decoded_on_each_opening_and_let_go_on_closing()
    {
        using var h = AtTitle();
        var config = h.Objects.SystemUI.ConfigView!;
        var backdrop = Named(config.Owner, "Background");
        Assert.Null(backdrop.Sprite);

        var seen = new List<Texture2D>();
        // The second pass shows that closing leaves the view able to load its picture again. The
        // null check before the loop and the one at the end of each pass give both openings the
        // same starting state.
        for (var opening = 0; opening < 2; opening++)
        {
            config.Open(isTitle: true);
            h.Step(2);
            var texture = Shown(backdrop);
            Assert.NotNull(texture);
            Assert.False(texture.IsDestroyed);
            Assert.Equal((1920, 1080), (texture.Width, texture.Height));
            Assert.Equal(Color.White, backdrop.Color);
            seen.Add(texture);

            config.Close();
            h.Step(1);
            Assert.Null(backdrop.Sprite);
            Assert.True(texture.IsDestroyed);
        }
        // The list still holds the first texture, so this compares two live references and proves
        // a second decode, not a reused picture.
        Assert.NotSame(seen[0], seen[1]);
    }

    [Fact]
    public void The_title_lets_its_art_go_when_a_game_starts_and_shows_it_again_on_return_while_the_planner_holds_its_pictures_until_then()
    {
        using var h = AtTitle();
        var title = h.Objects.Title;
        var background = title.Background!.Owner.GetComponent<Image>()!;
        var first = Shown(background);
        Assert.NotNull(first);
        var planner = h.Simulation;
        var ground = Named(planner.root!, "Background");
        Assert.Null(ground.Sprite); // not made while the player is on the title

        h.NewGame();
        h.RunUntil(() => planner.IsOpen, 100, "the planner");
        Assert.True(first.IsDestroyed);
        Assert.Null(background.Sprite);
        var plannerArt = Shown(ground);
        Assert.NotNull(plannerArt);

        // Between planners the pictures stay; at the title they go.
        planner.Hide();
        // Hiding the planner must not destroy its art, and the Same check below shows that
        // reopening does not decode it again.
        Assert.False(plannerArt.IsDestroyed);
        planner.Open();
        Assert.Same(plannerArt, Shown(ground));
        planner.Hide();
        // The planner is already hidden here, so it is the opening of the title, followed by one
        // frame, that releases its pictures.
        title.Open();
        h.Step(1);
        Assert.True(plannerArt.IsDestroyed);
        Assert.Null(ground.Sprite);
        Assert.NotNull(Shown(background));
        Assert.False(Shown(background)!.IsDestroyed);
    }

    [Fact]
    public void Changed_art_lets_the_old_picture_go_at_once_when_loaded_and_shows_the_new_one_on_the_next_load()
    {
        using var h = AtTitle();
        var art = new ScreenArt(h.World);
        var image = art.Add(h.World.CreateObject("Logo").AddComponent<Image>(), "UI/Title/Logo_Japanese", default, Color.Clear);
        Assert.Null(image.Sprite);

        art.Load();
        var japanese = Shown(image)!;
        // No frame is stepped between the change and the checks: with the art loaded, the old
        // texture is destroyed and the new one is on show when the call returns.
        art.Change(image, "UI/Title/Logo_Chinese");
        Assert.True(japanese.IsDestroyed);
        var chinese = Shown(image)!;
        Assert.False(chinese.IsDestroyed);

        art.Release();
        Assert.True(chinese.IsDestroyed);
        art.Change(image, "UI/Title/Logo_ChineseTraditional");
        Assert.Null(image.Sprite); // nothing decoded while released
        art.Load();
        Assert.Equal("Logo_ChineseTraditional", Shown(image)!.Name);
    }

    [Fact]
    public void A_character_picture_on_show_keeps_its_frame_across_a_release_and_comes_back_from_the_new_pictures()
    {
        using var host = new HeadlessHost();
        Sprite Picture(string name) => Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), System.Numerics.Vector2.Zero, name: name)!;
        // Each call makes new textures, and the tag in the sprite names tells which set a shown
        // picture came from.
        SimulationCharaImage.CharaImageData[] Rows(string tag) =>
        [
            new() { ActionType = SimulationActionType.Cleaning, Sprites = [Picture("Clean0" + tag), Picture("Clean1" + tag)] },
            new() { ActionType = SimulationActionType.Cooking, Sprites = [Picture("Cook0" + tag), Picture("Cook1" + tag)] },
        ];
        var obj = host.World.CreateObject("Chara");
        var image = obj.AddComponent<Image>();
        var changing = obj.AddComponent<ChangingImage>(c => c.image = image);
        var chara = obj.AddComponent<SimulationCharaImage>(c => c.changingImage = changing);

        chara.ReplaceRows(Rows("a"));
        Assert.Null(image.Sprite); // nothing on show yet: new rows show nothing
        chara.Setup(SimulationActionType.Cooking);
        // Filling the timer to its duration makes the next frame flip the picture, so Cook0a gives
        // way to Cook1a without waiting.
        changing.timer = changing.duration;
        host.Step(1);
        Assert.Equal("Cook1a", image.Sprite?.Name);

        // The rows keep their action types but carry no sprites, which stands for a planner whose
        // pictures have been released.
        chara.ReplaceRows([.. Rows("").Select(r => new SimulationCharaImage.CharaImageData { ActionType = r.ActionType })]);
        Assert.Null(image.Sprite);
        host.Step(40); // a closed planner's picture does not flip to anything
        Assert.Null(image.Sprite);

        chara.ReplaceRows(Rows("b"));
        // Setup is not called again, so the cooking action must have been remembered while the
        // rows had no pictures.
        Assert.StartsWith("Cook", image.Sprite?.Name);
        Assert.EndsWith("b", image.Sprite?.Name);
    }
}
