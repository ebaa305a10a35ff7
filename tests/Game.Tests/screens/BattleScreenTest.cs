using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>A battle of chapter 1 on a shipped mission with the real battle objects, and clicks through the pointer.</summary>
public abstract class BattleScreenTest : MissionHostedTest
{
    protected BattleScreenTest(int mission = 2)
    {
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        CommonDataCollection.GameChapter = 1;
        CommonDataCollection.GameLv = mission;
        CommonDataCollection.GameUnlockLv = 1;
        BattleSession.LoadScene();
        Host.Step(3);
    }

    protected static UIManager UI => UIManager.Instance;
    protected static MissionDataManager Data => Singleton<MissionDataManager>.Instance;

    /// <summary>A press and release of the pointer over the middle of <paramref name="button"/>.</summary>
    protected void Click(Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        Host.Input.PressPointer(new Vector2(centre.X, centre.Y));
        Host.Step(1);
        Host.Input.ReleasePointer();
        Host.Step(1);
    }
}
