using System.Numerics;
using SquadTrail.Desktop;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Desktop;

public class PlayAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)] // the default window is the play area
    [InlineData(1600, 900, 547, 506)] // wide: 9:16 at full height, centred
    [InlineData(1000, 960, 230, 540)]
    [InlineData(400, 960, 0, 400)] // narrower than 9:16: all of it, as a taller phone
    [InlineData(0, 0, 0, 1)] // a minimised window still gives a usable area
    public void TheAreaIsThePortraitShapeAtFullHeightCentredInAWideWindow(int windowWidth, int windowHeight, int x, int width)
    {
        var area = PlayArea.Fit(windowWidth, windowHeight);
        Assert.Equal((x, 0, width, Math.Max(1, windowHeight)), (area.X, area.Y, area.Width, area.Height));
    }

    [Theory]
    [InlineData(547f, 900f, 0f, 0f)] // bottom left of the area
    [InlineData(800f, 400f, 253f, 500f)]
    [InlineData(1500f, -20f, 506f, 900f)] // beyond the edge: held on it
    public void TheMouseBecomesAPointerInTheAreaFromItsBottomLeft(float mouseX, float mouseY, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), PlayArea.Fit(1600, 900).ToPointer(new Vector2(mouseX, mouseY)));
    }

    [Fact]
    public void APressOnABarIsNoPressButADragFromInsideGoesOnPastTheEdge()
    {
        var area = PlayArea.Fit(1600, 900);
        var mouse = new MouseInPlayArea();
        Assert.False(mouse.Read(area, new Vector2(100f, 400f), true).Held);
        Assert.False(mouse.Read(area, new Vector2(800f, 400f), true).Held); // still the press that began on the bar
        Assert.False(mouse.Read(area, new Vector2(800f, 400f), false).Held);
        Assert.True(mouse.Read(area, new Vector2(800f, 400f), true).Held);
        Assert.Equal((new Vector2(0f, 500f), true), mouse.Read(area, new Vector2(100f, 400f), true));
    }
}

public class WindowPlacementTests
{
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 80, 540, 960, 100, 80, 540, 960)] // on the first screen as it was
    [InlineData(2000, 50, 800, 1200, 2000, 50, 800, 1024)] // on the second, cut to its height
    [InlineData(1900, 10, 540, 960, 1900, 10, 540, 960)] // across both: the first holds enough of its top
    [InlineData(-400, 100, 540, 960, -400, 100, 540, 960)] // partly off the left, its title bar still reachable
    public void AWindowOnAScreenOpensWhereItWas(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new WindowPlace(ex, ey, ew, eh), WindowPlacement.Reopen(new WindowPlace(x, y, w, h), TwoScreens));
    }

    [Theory]
    [InlineData(3400, 100)] // where a third screen was
    [InlineData(-530, 100)] // all but a sliver off the left
    [InlineData(100, -400)] // title bar above every screen
    [InlineData(100, 1070)] // title bar below the bottom edge
    public void AWindowOnNoScreenOpensAsNew(int x, int y)
    {
        Assert.Null(WindowPlacement.Reopen(new WindowPlace(x, y, 540, 960), TwoScreens));
        Assert.Null(WindowPlacement.Reopen(new WindowPlace(x, y, 540, 960), []));
    }
}

public class SoundControlTests
{
    [Fact]
    public void StepsLandOnWholeTenthsStopAtTheEndsAndUnmute()
    {
        var settings = new DesktopSettings { Volume = 0.73f };
        var sound = new SoundControl(settings);
        sound.Louder();
        Assert.Equal(0.8f, sound.Volume, 5);
        for (int i = 0; i < 5; i++) sound.Louder();
        Assert.Equal(1f, sound.Volume);
        for (int i = 0; i < 12; i++) sound.Quieter();
        Assert.Equal(0f, sound.Volume);

        sound.Louder();
        sound.ToggleMute();
        Assert.Equal((0.1f, true, 0f), (sound.Volume, settings.Muted, sound.Output));
        Assert.Equal("Sound muted (M to unmute).", sound.Describe());
        sound.Louder();
        Assert.Equal((false, 0.2f), (settings.Muted, sound.Output));
        Assert.Equal("Volume 20 %.", sound.Describe());
    }

    [Fact]
    public void ThePausePanelsSoundButtonAndTheKeyFlipOneSwitch()
    {
        var settings = new DesktopSettings { Volume = 0.6f };
        var sound = new SoundControl(settings);
        var host = new HostRequests();
        sound.ShowTo(host);
        Assert.False(sound.FollowGame(host));

        host.SoundOn = false; // the panel's button
        Assert.True(sound.FollowGame(host));
        Assert.Equal((true, 0.6f, 0f), (settings.Muted, sound.Volume, sound.Output));
        Assert.False(sound.FollowGame(host));

        sound.ToggleMute(); // the M key
        sound.ShowTo(host);
        Assert.True(host.SoundOn);
        Assert.False(sound.FollowGame(host));
        Assert.False(settings.Muted);
    }
}
