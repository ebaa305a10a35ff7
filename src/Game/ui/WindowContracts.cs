namespace Runtime;

/// <summary>What the window manager asks of the result window it opens.</summary>
public interface IMissionCompleteView
{
    IMissionCompleteView SetSuccessState(bool isSuccess);
    void Display();
}

/// <summary>What the window manager asks of the guide window it opens.</summary>
public interface IGuideView
{
    void RenderGuideStep(int step);
}

/// <summary>What the window manager asks of the rank-up window it opens.</summary>
public interface IRankUpgradeView
{
    IRankUpgradeView SetRank(int oldRank, int newRank);
    void Display();
}
