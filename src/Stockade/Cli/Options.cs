namespace Stockade.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record Options
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Headless { get; init; }
    public bool CheckContent { get; init; }

    /// <summary>Seconds of game time to run; null runs until the window closes (a headless run needs it).</summary>
    public float? Seconds { get; init; }

    /// <summary>Frames per second of a headless run.</summary>
    public float Fps { get; init; } = 60f;

    public string? PreferencesPath { get; init; }
    public int? Seed { get; init; }
    public string? ContentDirectory { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>The input script to play: joystick moves, releases and clicks at game times.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Let the autoplayer play (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many levels the autoplayer wins in a row before the run ends.</summary>
    public int Levels { get; init; } = 1;

    /// <summary>With --autoplay-delay: seconds the autoplayer stands still after each level's start, and then it reacts slower; null: its own pace.</summary>
    public double? AutoplayDelay { get; init; }

    /// <summary>--levels was given (it only means something with --autoplay).</summary>
    public bool LevelsGiven { get; init; }

    /// <summary>Where to write the JSON summary of the game's state when the run ends.</summary>
    public string? DumpStatePath { get; init; }

    /// <summary>Where to write the recording of the run (<c>--record</c>); null: a window run's own place beside the save, a headless run none.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Rebuild the running level when the content's files change (<c>--watch</c>).</summary>
    public bool Watch { get; init; }

    /// <summary>Where the player's own save is while the run plays on a copy of it (--watch): screenshots go beside it, not into the copy's passing folder.</summary>
    public string? OwnSavePath { get; init; }

    /// <summary>With --watch: play on the save itself, not on a copy (<c>--watch-own-save</c>).</summary>
    public bool WatchOwnSave { get; init; }

    /// <summary>The recording to play back (<c>--replay</c>).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Where to write, as a WAV file, the sound the run played (<c>--audio-out</c>).</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Where to write a sample of the game each second of game time, one JSON line each (<c>--trace-out</c>).</summary>
    public string? TracePath { get; init; }

    /// <summary>The folder the balance report is written to (<c>--balance-report</c>); null: no report, a run of the game.</summary>
    public string? BalanceReportDirectory { get; init; }

    /// <summary>With --balance-report: the seeds each level is played with, 1 to this.</summary>
    public int Seeds { get; init; } = 10;

    /// <summary>--seeds was given (it only means something with --balance-report).</summary>
    public bool SeedsGiven { get; init; }

    /// <summary>With --balance-report: how many runs go at once; null: one per core.</summary>
    public int? Jobs { get; init; }
}
