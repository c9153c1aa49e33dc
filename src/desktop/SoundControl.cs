using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>The master volume and the mute switch the player sets with keys; what reaches the speakers is <see cref="Output"/>.</summary>
public sealed class SoundControl(DesktopSettings settings)
{
    /// <summary>One press of a volume key moves the volume by this much.</summary>
    public const float Step = 0.1f;

    public float Volume => settings.Volume;

    public bool Muted => settings.Muted;

    /// <summary>The master volume to play at: 0 while muted.</summary>
    public float Output => settings.Muted ? 0f : settings.Volume;

    public void ToggleMute() => settings.Muted = !settings.Muted;

    /// <summary>Shows the game the switch and the volume as they stand (the pause panel and the settings screen show and change them).</summary>
    public void ShowTo(HostRequests host)
    {
        host.SoundOn = !settings.Muted;
        host.Volume = settings.Volume;
    }

    /// <summary>Takes on a change the game made since the last <see cref="ShowTo"/>; true when there was one.</summary>
    public bool FollowGame(HostRequests host)
    {
        bool changed = false;
        if (host.SoundOn == settings.Muted)
        {
            ToggleMute();
            changed = true;
        }
        if (host.Volume != settings.Volume)
        {
            settings.Volume = host.Volume;
            changed = true;
        }
        return changed;
    }

    /// <summary>A step louder; a change of volume also unmutes, so the press is heard.</summary>
    public void Louder() => Change(+1);

    public void Quieter() => Change(-1);

    private void Change(int steps)
    {
        // Whole tenths, so that repeated steps land on 0 and 1 exactly.
        float tenths = MathF.Round(settings.Volume / Step) + steps;
        settings.Volume = Math.Clamp(tenths * Step, 0f, 1f);
        settings.Muted = false;
    }

    public string Describe() => settings.Muted
        ? "Sound muted (M to unmute)."
        : FormattableString.Invariant($"Volume {MathF.Round(settings.Volume * 100f):F0} %.");
}
