using Vespal.Scenario;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Movie;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Plays one movie file full screen and calls back when it has ended, was skipped or could not
/// play. The movie's sound follows the player's movie volume.
/// </summary>
public sealed class MoviePlayer : Component, IMovieFrameSink
{
    Action? onComplete;
    Texture2D? renderTexture;

    /// <summary>Plays the file (scene setting); without one every movie ends at once.</summary>
    public MoviePlayback? videoPlayer { get; set; }

    /// <summary>Where the movie volume is read (scene setting).</summary>
    public ScenarioEngine? Engine { get; set; }

    public bool isMoviePlaying { get; private set; }

    public string? CurrentUrl { get; private set; }

    public const int SortOrder = 800;

    Canvas? canvas;
    RawImage? picture;

    /// <summary>The movie's canvas: black bars and the picture in the design frame, shown while a movie plays.</summary>
    public Canvas Canvas => canvas ??= Build();

    /// <summary>Plays the movie at the path; a call while a movie plays is ignored with a warning.</summary>
    public void PlayMovie(string url, Action? then)
    {
        if (isMoviePlaying)
        {
            Log.Warning($"A movie is already playing; {url} is not played.");
            return;
        }
        isMoviePlaying = true;
        onComplete = then;
        CurrentUrl = url;
        if (videoPlayer is null)
        {
            Log.Error($"There is no movie player; {url} is skipped.");
            OnEnd();
            return;
        }
        videoPlayer.Target = this;
        videoPlayer.EndReached += OnEndReached;
        videoPlayer.Error += OnError;
        videoPlayer.Url = url;
        videoPlayer.SetTrackVolume(0, Engine?.Config.MovieVolume ?? 1f);
        videoPlayer.Play();
    }

    /// <summary>Ends the playback as a skip would.</summary>
    public void Skip()
    {
        if (isMoviePlaying) OnEnd();
    }

    protected override void OnUpdate()
    {
        if (isMoviePlaying) videoPlayer?.Update(World.Time.UnscaledDeltaTime);
    }

    void OnEndReached(MoviePlayback _) => OnEnd();

    void OnError(MoviePlayback _, string message)
    {
        // A movie that cannot play must not hold the game on a black screen.
        Log.Error($"The movie {CurrentUrl} cannot play ({message}); it counts as ended.");
        OnEnd();
    }

    void OnEnd()
    {
        if (!isMoviePlaying) return;
        isMoviePlaying = false;
        if (videoPlayer is not null)
        {
            videoPlayer.EndReached -= OnEndReached;
            videoPlayer.Error -= OnError;
            videoPlayer.Stop();
            videoPlayer.Url = "";
            videoPlayer.Target = null;
        }
        renderTexture?.Destroy();
        renderTexture = null;
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    protected override void OnDestroy()
    {
        renderTexture?.Destroy();
        renderTexture = null;
    }

    public void ShowFrame(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (renderTexture is null || renderTexture.Width != width || renderTexture.Height != height)
        {
            renderTexture?.Destroy();
            renderTexture = new Texture2D(width, height, TextureFormat.RGBA32, name: "Movie");
        }
        rgba.CopyTo(renderTexture.GetWritableRawData());
        renderTexture.Apply();
    }

    protected override void OnCreate() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    void Refresh()
    {
        Canvas.Enabled = isMoviePlaying;
        picture!.Texture = renderTexture;
        picture.Enabled = renderTexture is not null;
    }

    Canvas Build()
    {
        var built = ScreenCanvas.Create(Owner, "Movie Canvas", SortOrder);
        ScreenCanvas.Fill(built.Rect, "Bars", Color.Black);
        var frame = ScreenCanvas.DesignFrame(built.Rect);
        var rect = frame.CreateChild("Picture");
        rect.FillParent();
        picture = rect.Owner.AddComponent<RawImage>();
        picture.PointerTarget = false;
        return built;
    }
}
