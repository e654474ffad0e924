namespace Platform.Ads;

/// <summary>
/// One ad on screen: its sponsor, its clock and whether it may close. Time is handed in by the
/// frame loop, so virtual time headless and real frames on the desktop drive it alike.
/// </summary>
public sealed class AdCard
{
    public AdCard(AdCardKind kind, double seconds, string sponsor)
    {
        Kind = kind;
        Seconds = Math.Max(0, seconds);
        Sponsor = sponsor;
    }

    public AdCardKind Kind { get; }

    /// <summary>Minimum time of an interstitial, watch time of a rewarded ad.</summary>
    public double Seconds { get; }

    public string Sponsor { get; }
    public double Elapsed { get; private set; }
    public bool IsRewardGranted { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>An interstitial waits out its minimum time; a rewarded ad may always be closed, at the cost of its reward.</summary>
    public bool CanClose => !IsClosed && (Kind == AdCardKind.Rewarded || Elapsed >= Seconds);

    /// <summary>0 to 1: how much of the minimum or watch time has passed.</summary>
    public double Progress => Seconds <= 0 ? 1 : Math.Min(1, Elapsed / Seconds);

    public double SecondsLeft => Math.Max(0, Seconds - Elapsed);

    public string Title => Sponsor;

    /// <summary>What the card says it is for; a rewarded card says so once the reward is earned.</summary>
    public string Subtitle => Kind switch
    {
        AdCardKind.Interstitial => "Thanks for playing",
        _ when IsRewardGranted => "Reward earned — close to continue",
        _ => "Watch to earn your reward",
    };

    public string CloseLabel => Kind switch
    {
        AdCardKind.Interstitial when !CanClose => $"Close in {Math.Ceiling(SecondsLeft):0}",
        AdCardKind.Interstitial => "Close",
        _ when IsRewardGranted => "Close to continue",
        _ => $"Reward in {Math.Ceiling(SecondsLeft):0} s - Close to skip",
    };

    public event Action? RewardGranted;
    public event Action? Closed;

    public void Advance(double seconds)
    {
        if (IsClosed || seconds <= 0) return;
        Elapsed += seconds;
        GrantIfWatched();
    }

    /// <summary>Closes the card when it may close; false when it may not (yet).</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        GrantIfWatched();
        IsClosed = true;
        Closed?.Invoke();
        return true;
    }

    private void GrantIfWatched()
    {
        if (Kind != AdCardKind.Rewarded || IsRewardGranted || Elapsed < Seconds) return;
        IsRewardGranted = true;
        RewardGranted?.Invoke();
    }
}
