using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>A battle of chapter 1 on a shipped mission with the real battle objects, pressed through the pointer (<see cref="ScreenTaps.Tap"/>).</summary>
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
}
