using Data.DBCollection;

namespace Runtime;

/// <summary>One advertisement unit: its id, its consecutive failed loads and the actions of the next show.</summary>
public class BaseAds
{
    /// <summary>The longest retry delay is 2^6 = 64 s.</summary>
    public const int MaxRetryExponent = 6;

    protected readonly IAdNetwork network;

    protected BaseAds(IAdNetwork network) => this.network = network;

    public int retryAttempt;
    public string adUnitId = "";
    public Action<bool>? onComplete;
    public Action<string>? onFailure;

    public string AdUnitId => adUnitId;

    public virtual bool IsReady() => false;

    public void SetListener(Action<bool>? onComplete, Action<string>? onFailure)
    {
        this.onComplete = onComplete;
        this.onFailure = onFailure;
    }

    /// <summary>Seconds to wait before reloading after the <paramref name="attempt"/>-th consecutive failure: 2, 4, ... 64, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, attempt));

    protected static bool NoAds => CommonDataCollection.NoAds;

    /// <summary>
    /// Takes <paramref name="unitId"/> and the events every loaded format shares: a load resets
    /// the back-off, a failed load retries after it, a display failure fails the show and
    /// reloads. The format adds the rest; its handlers see only events of this unit.
    /// </summary>
    protected void Subscribe(string unitId, AdUnitEvents events, Action load)
    {
        adUnitId = unitId;
        events.Loaded += unit => { if (unit == adUnitId) retryAttempt = 0; };
        events.LoadFailed += (unit, _) => { if (unit == adUnitId) DelayRetry(load); };
        events.DisplayFailed += (unit, error) =>
        {
            if (unit != adUnitId) return;
            Fail(error);
            load();
        };
    }

    /// <summary>Counts the failure and reloads the unit after the back-off delay.</summary>
    protected void DelayRetry(Action load)
    {
        retryAttempt++;
        AdsRoutineHost.After(RetryDelay(retryAttempt), load);
    }

    protected void Complete(bool result)
    {
        var complete = onComplete;
        SetListener(null, null);
        complete?.Invoke(result);
    }

    protected void Fail(string message)
    {
        var failure = onFailure;
        SetListener(null, null);
        failure?.Invoke(message);
    }
}
