using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Shell;

/// <summary>The settings on the entry page, for a player who never signs in: kept in the real settings file.</summary>
public sealed class EntrySettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kavro-entry-settings-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private (HeadlessHost Host, SilentSound Sound) Open(string screen)
    {
        var sound = new SilentSound();
        var host = new HeadlessHost(GameApp.Create(new GameOptions
        {
            FirstScreen = screen, ServerUrl = "http://127.0.0.1:9", DataFolder = _dir, Random = new Random(5), Sound = sound,
        }));
        host.Frame();
        return (host, sound);
    }

    /// <summary>A start as a player makes it: the start screen, the sign-in (nobody is signed in), back to the entry page.</summary>
    private (HeadlessHost Host, SilentSound Sound) Start()
    {
        var (host, sound) = Open(Kavro.Game.Shell.Screens.StartScreen.Name);
        host.RunUntilScreen(ScreenNames.SignIn);
        host.App.SwitchTo(ScreenNames.FirstPage);
        host.Frame();
        return (host, sound);
    }

    [Fact]
    public void The_entry_page_opens_the_settings_and_what_is_chosen_there_holds_at_the_next_start()
    {
        var (entry, sound) = Start();
        Assert.False(entry.Visible("setting1"));
        entry.Tap("show");
        Assert.True(entry.Visible("setting1"));
        Assert.True(entry.Visible("on_sound"));
        Assert.Equal("100%", entry.Text("sound_volume_text"));

        entry.Tap("on_sound");
        Assert.True(entry.Visible("off_sound"));
        Assert.False(entry.App.Session().SoundOn);
        for (var i = 0; i < 3; i++) entry.Tap("sound_volume_down");
        entry.Tap("music_volume_up");
        Assert.Equal("70%", entry.Text("sound_volume_text"));
        Assert.Equal(0.7f, entry.Node<Picture>("setting1/setting1_card/sound_volume_bar").Fill, 3);
        // Full is as loud as it goes.
        Assert.Equal("100%", entry.Text("music_volume_text"));
        Assert.Equal((0.7f, 1f), sound.Volumes);
        entry.Tap("off_contrast");
        entry.Tap("hide");
        Assert.False(entry.Visible("setting1"));

        // A new start, still not signed in: the start screen reads the choices back before the sign-in shows.
        var (again, againSound) = Start();
        Assert.Equal("0", again.App.Session().Sound);
        Assert.Equal((0.7f, 1f), againSound.Volumes);
        Assert.True(again.App.Get<AccessSettings>().HighContrast);
        again.Tap("show");
        Assert.True(again.Visible("off_sound"));
        Assert.Equal("70%", again.Text("sound_volume_text"));
    }

    [Fact]
    public void The_entry_page_opened_first_keeps_the_sound_on_and_shows_it_on()
    {
        var (entry, sound) = Open(ScreenNames.FirstPage);
        entry.Tap("show");
        Assert.True(entry.Visible("on_sound"));
        Assert.True(entry.Visible("on_music"));
        Assert.True(entry.App.Session().SoundOn);
        Assert.True(sound.MusicOn);
    }

    /// <summary>A point on a slider's grip, at a distance along its track (0 its left end), on the canvas.</summary>
    private static System.Numerics.Vector2 OnTrack(HeadlessHost host, string slider, float along)
    {
        var grip = host.Node<Button>(slider);
        return System.Numerics.Vector2.Transform(new System.Numerics.Vector2(Kavro.Game.Shell.Lobby.VolumeSliders.ThumbSize / 2 + along, grip.Height / 2), grip.WorldMatrix);
    }

    [Fact]
    public void A_volume_slider_follows_a_drag_and_a_press_on_its_track_and_the_arrow_keys_and_is_kept()
    {
        var (entry, sound) = Start();
        entry.Tap("show");
        const float track = Kavro.Game.Shell.Lobby.VolumeSliders.BarWidth;
        var thumb = entry.Node<Picture>("sound_volume_thumb");
        // Pressed at full, dragged past the left end and back to 40% of the track, let go there.
        entry.App.Enqueue(new InputEvent.PointerDown(OnTrack(entry, "sound_volume_slider", track)));
        entry.Frame();
        entry.App.Enqueue(new InputEvent.PointerMove(OnTrack(entry, "sound_volume_slider", -80)));
        entry.Frame();
        Assert.Equal("0%", entry.Text("sound_volume_text"));
        Assert.Equal(OnTrack(entry, "sound_volume_slider", 0).X, thumb.WorldCenter.X, 1);
        entry.App.Enqueue(new InputEvent.PointerMove(OnTrack(entry, "sound_volume_slider", track * 0.41f)));
        entry.App.Enqueue(new InputEvent.PointerUp(OnTrack(entry, "sound_volume_slider", track * 0.41f)));
        entry.Frame();
        Assert.Equal("40%", entry.Text("sound_volume_text"));
        Assert.Equal(0.4f, entry.Node<Picture>("sound_volume_bar").Fill, 3);
        Assert.Equal(OnTrack(entry, "sound_volume_slider", track * 0.4f).X, thumb.WorldCenter.X, 1);
        Assert.Equal((0.4f, 1f), sound.Volumes);

        // A press on the music's track, no drag: the level is where it was pressed.
        entry.App.Enqueue(new InputEvent.PointerDown(OnTrack(entry, "music_volume_slider", track * 0.7f)));
        entry.App.Enqueue(new InputEvent.PointerUp(OnTrack(entry, "music_volume_slider", track * 0.7f)));
        entry.Frame();
        Assert.Equal("70%", entry.Text("music_volume_text"));

        // Tab to the music's slider: left twice, right once, Home, End; the arrows move nothing else.
        for (var i = 0; i < 40 && entry.Screen.KeyFocus?.Name != "music_volume_slider"; i++) entry.Key(Key.Tab);
        Assert.Equal("music_volume_slider", entry.Screen.KeyFocus?.Name);
        (Key key, string level)[] presses = [(Key.Left, "60%"), (Key.Down, "50%"), (Key.Right, "60%"), (Key.Home, "0%"), (Key.Up, "10%"), (Key.End, "100%"), (Key.Right, "100%")];
        foreach (var (key, level) in presses)
        {
            entry.Key(key);
            Assert.Equal(level, entry.Text("music_volume_text"));
        }
        Assert.Equal("40%", entry.Text("sound_volume_text"));
        entry.Key(Key.Left);

        var (again, againSound) = Start();
        Assert.Equal((0.4f, 0.9f), againSound.Volumes);
        again.Tap("show");
        Assert.Equal("90%", again.Text("music_volume_text"));
    }

    [Theory]
    [InlineData(null, 10)]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(11, 10)]
    [InlineData(-3, 10)]
    public void A_stored_volume_reads_back_within_its_steps(int? stored, int level)
    {
        var store = new MemorySettingsStore();
        if (stored is { } v) store.SetInt(SoundLevels.EffectsKey, v);
        var levels = new SoundLevels(new App(), store);
        Assert.Equal(level, levels.Effects);
        Assert.Equal(SoundLevels.Steps, levels.Music);
    }
}
