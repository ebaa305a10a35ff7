/*
 * Selection widgets are driven the way a player would drive them, by taps, swipes, presses and
 * elapsed frames, and their state and events are then compared. TabbedPages joins a TabMenu to a
 * ScrollSnap, and the control mode decides whether a swipe also moves the menu. Spinner,
 * PressButton and Listen set up the other widgets, with listeners that append to a list so the
 * order of events is tested as well. Moves and holds take time, so Host must run frames between an
 * input and its settled result.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public class SelectorWidgetTests : HostedTest
{
    /// <summary>
    /// ShouldSwitch refuses a switch while Locked is set, and the two animation hooks only record
    /// in On which tab was last told to light up or go dark.
    /// </summary>
    private sealed class LockableTab : TabMenuItem
    {
        public bool Locked, On;
        public override bool ShouldSwitch(int i) => !Locked;
        public override void PlaySwitchOnAnim() => On = true;
        public override void PlaySwitchOffAnim() => On = false;
    }

    /// <summary>Three pages 540 wide and a tab bar of three tabs with buttons; the middle tab is locked.</summary>
    private (TabMenu Menu, ScrollSnap Pages, LockableTab[] Tabs) TabbedPages(TabMenuControlMode mode)
    {
        var view = SceneObject.Create<RectTransform>("Pages");
        ((RectTransform)view.Transform).SizeDelta = new Vector2(540, 800);
        var pages = view.AddComponent<ScrollSnap>();
        pages._Content = (RectTransform)SceneObject.Create<RectTransform>("Content", view.Transform).Transform;
        for (var i = 0; i < 3; i++) SceneObject.Create<RectTransform>($"Page{i}", pages._Content);

        var bar = SceneObject.Create<RectTransform>("Tabs");
        // The tab bar stays inactive until the tabs, the page container and the control mode are
        // in place, so the menu's activation code finds them complete.
        bar.SetActive(false);
        var tabs = new LockableTab[3];
        for (var i = 0; i < 3; i++)
        {
            var tab = SceneObject.Create<RectTransform>($"Tab{i}", bar.Transform);
            tab.AddComponent<Button>();
            tabs[i] = tab.AddComponent<LockableTab>();
        }
        tabs[1].Locked = true;
        var menu = bar.AddComponent<TabMenu>();
        menu._Container = pages;
        menu._ControlMode = mode;
        bar.SetActive(true);
        // One frame lets the menu and the pages finish starting, so the tests begin with page 0
        // and tab 0 selected.
        Host.Step();
        return (menu, pages, tabs);
    }

    /// <summary>
    /// The click goes to the Button by its interface, so it passes through the tab's own switching
    /// rule instead of calling the menu directly.
    /// </summary>
    private static void Tap(LockableTab tab) => ((IPointerClickHandler)tab.GetComponent<Button>()!).OnPointerClick(new PointerEventData());

    private static void Swipe(ScrollSnap pages, float dx)
    {
        var drag = new PointerEventData();
        pages.OnBeginDrag(drag);
        // The content is moved by hand between the start and end of the drag, so the pages judge
        // the swipe by how far the content has travelled.
        pages._Content!.AnchoredPosition += new Vector2(dx, 0);
        pages.OnEndDrag(drag);
    }

    [Fact]
    public void ALockedTabIgnoresTapsButSwipingThePagesStillSwitchesToIt()
    {
        var (menu, pages, tabs) = TabbedPages(TabMenuControlMode.PAGE_CONTROL_MENU);
        var changes = 0;
        menu.OnMenuTabChanged.AddListener(() => changes++);
        // The first tab is already lit at the start, and the change listener has heard nothing.
        Assert.Equal([true, false, false], tabs.Select(t => t.On));

        Tap(tabs[1]);
        // The tap on the locked tab leaves the page, the tab and the event count alone.
        Assert.Equal((0, 0, 0), (pages.CurrentPage, menu.CurrentTab, changes));

        // The content moves left by 200 of the 540 page width, which is enough to go on to the
        // next page. The lock is not consulted on this path.
        Swipe(pages, -200);
        Host.RunSeconds(0.5f);
        Assert.Equal((1, 1, 1), (pages.CurrentPage, menu.CurrentTab, changes));
        Assert.Equal([false, true, false], tabs.Select(t => t.On));
        // Page n rests at -540 * n, so page 1 is at -540 and page 2 at -1080.
        Assert.Equal(-540f, pages._Content!.AnchoredPosition.X, 1);

        Tap(tabs[2]);
        // The page and tab numbers change within the tap itself; the half second that follows is
        // for the scrolling.
        Assert.Equal((2, 2, 2), (pages.CurrentPage, menu.CurrentTab, changes));
        Host.RunSeconds(0.5f);

        // Only 60 of 540 is dragged, so both numbers stay at 2 and the content returns to -1080.
        Swipe(pages, 60); // too short: springs back
        Host.RunSeconds(0.5f);
        Assert.Equal((2, 2), (pages.CurrentPage, menu.CurrentTab));
        Assert.Equal(-1080f, pages._Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void WhenTheMenuControlsThePagesSwipingMovesThePagesAloneAndChangeTabMovesBoth()
    {
        var (menu, pages, tabs) = TabbedPages(TabMenuControlMode.MENU_CONTROL_PAGE);
        Swipe(pages, -200);
        // In this mode the swipe changes the page but not the tab, so the two now differ.
        Assert.Equal((1, 0), (pages.CurrentPage, menu.CurrentTab));

        menu.ChangeTab(2);
        Host.RunSeconds(0.4f);
        // ChangeTab is not immediate here: the tab is still 0 after 0.4 s and has become 2 by 0.6
        // s. A check placed between those times would depend on the exact frame.
        Assert.Equal(0, menu.CurrentTab);
        Host.RunSeconds(0.2f);
        Assert.Equal((2, 2), (pages.CurrentPage, menu.CurrentTab));
        Assert.Equal([false, false, true], tabs.Select(t => t.On));
    }

    private SpinnerBtn Spinner(int options, SpinnerBtnType type = SpinnerBtnType.Rotational)
    {
        var obj = SceneObject.Create<RectTransform>("Spinner");
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(300, 40);
        var spinner = obj.AddComponent<SpinnerBtn>();
        spinner._Arrow = SceneObject.Create<RectTransform>("Arrow", obj.Transform).Transform;
        // The options read x2, x3, x4 and so on, but the tests work with their indexes, which
        // start at 0.
        spinner._Options = Enumerable.Range(0, options).Select(i => $"x{i + 2}").ToList();
        spinner._BtnType = type;
        return spinner;
    }

    [Theory]
    [InlineData(-30f, 0)]
    [InlineData(-10.01f, 0)]
    [InlineData(-9.99f, 1)]
    [InlineData(9.99f, 1)]
    [InlineData(10.01f, 2)]
    [InlineData(29.99f, 2)]
    [InlineData(30f, 0)]
    [InlineData(30.5f, 0)]
    public void ThreeOptionsShareTheSwingInEqualSectorsAndTheFarEndReadsAsTheFirst(float rotation, int option)
    {
        // Three options split the swing from -30 to 30 into sectors 20 degrees wide, so -10.01 is
        // option 0 and -9.99 is option 1. At 30 the sector number would be 60 / 20 = 3, one past
        // the last, and it reads as 0, as does an overshoot to 30.5.
        var spinner = Spinner(3);
        spinner.Rotation = rotation;
        Assert.Equal(option, spinner.GetOption());
    }

    [Fact]
    public void TheArrowSwingsBackAndForthTellingEachOptionItEntersUntilHalted()
    {
        var spinner = Spinner(3, SpinnerBtnType.Linear);
        var heard = new List<int>();
        spinner.AddOnOptionSwitchListener(heard.Add);
        spinner.Trigger();
        var extremes = (min: 0f, max: 0f);
        for (var i = 0; i < 150; i++) // a little over 3 s at 60 degrees a second
        {
            Host.Step();
            extremes = (Math.Min(extremes.min, spinner.Rotation), Math.Max(extremes.max, spinner.Rotation));
        }
        // A frame can carry the arrow slightly past 30 before it turns, so up to two degrees of
        // overshoot are allowed.
        Assert.InRange(extremes.max, 30f, 32f);
        Assert.InRange(extremes.min, -32f, -30f);
        // The arrow starts at 0 degrees, in option 1, and rises. It enters 2 at 10 degrees, reads
        // 0 at the far end, then passes 2, 1 and 0 on the way down and 1 and 2 on the way up
        // again. The near end adds nothing, since it is option 0 already. Only seven are compared
        // because the run goes on past the next turn.
        Assert.Equal([2, 0, 2, 1, 0, 1, 2], heard.Take(7));
        // A linear spinner maps 30 degrees to half its 300 width, so 15 degrees would put the
        // arrow at x = 75.
        Assert.Equal(150f * spinner.Rotation / 30f, spinner._Arrow!.LocalPosition.X, 2);

        var picked = spinner.Halt();
        var rotation = spinner.Rotation;
        // Ten more frames must not move a halted arrow, so the option returned by Halt still
        // matches GetOption.
        Host.Step(10);
        Assert.Equal(rotation, spinner.Rotation);
        Assert.Equal(spinner.GetOption(), picked);
    }

    [Fact]
    public void AStateSwitchShowsOnlyItsStateAndSettingTheSameStateRaisesNothing()
    {
        var obj = new SceneObject("Switch");
        obj.SetActive(false);
        var looks = Enumerable.Range(0, 3).Select(i => new SceneObject($"Look{i}", obj.Transform)).ToArray();
        var button = obj.AddComponent<StateSwitchBtn>();
        button._StateObjects = looks;
        // Activated only after _StateObjects is set, so the first state is applied to the looks
        // without any State call.
        obj.SetActive(true);
        var raised = new List<int>();
        button._OnStateChange.AddListener(raised.Add);
        Assert.Equal([true, false, false], looks.Select(l => l.ActiveSelf));

        // State is already 0, so this raises nothing; the two assignments of 2 below raise a
        // single event.
        button.State = 0;
        Assert.Empty(raised);
        button.State = 2;
        button.State = 2;
        Assert.Equal([2], raised);
        Assert.Equal([false, false, true], looks.Select(l => l.ActiveSelf));
    }

    private LongPressButton PressButton(bool repeating = true)
    {
        var button = SceneObject.Create<RectTransform>("Hold").AddComponent<LongPressButton>();
        button._Repeating = repeating;
        return button;
    }

    /// <summary>
    /// The four events share one list, so a test checks their order as well as their number.
    /// </summary>
    private static List<string> Listen(LongPressButton b)
    {
        var heard = new List<string>();
        b.onClick.AddListener(() => heard.Add("click"));
        b.onLongPress.AddListener(() => heard.Add("long"));
        b.onPressDown.AddListener(() => heard.Add("down"));
        b.onPressUp.AddListener(() => heard.Add("up"));
        return heard;
    }

    [Fact]
    public void AShortPressIsAClickAndAHoldRepeatsItsLongPressWithoutAClick()
    {
        var button = PressButton();
        var heard = Listen(button);
        var e = new PointerEventData();

        button.OnPointerDown(e);
        // Half a second is under the one second a long press takes, so the release counts as a
        // click.
        Host.RunSeconds(0.5f);
        button.OnPointerUp(e);
        Assert.Equal(["down", "up", "click"], heard);

        heard.Clear();
        button.OnPointerDown(e);
        // The extra 0.05 s puts the release just after the third long press, so a rounding of the
        // frame count cannot lose it.
        Host.RunSeconds(2.05f); // long presses at 1, 1.5 and 2 s
        button.OnPointerUp(e);
        Assert.Equal(["down", "long", "long", "long", "up"], heard);
        // IsHolding is still true after the release, so it cannot be used to tell whether the
        // pointer is down.
        Assert.True(button.IsHolding);
    }

    [Fact]
    public void LeavingTheButtonStopsTheLongPressesAndAReleaseOutsideIsNoClick()
    {
        var button = PressButton();
        var heard = Listen(button);
        var e = new PointerEventData();

        button.OnPointerDown(e);
        Host.RunSeconds(0.5f);
        // The pointer leaves before the first long press is due. Two more seconds would be enough
        // for several if the timer kept running.
        button.OnPointerExit(e);
        Host.RunSeconds(2f);
        button.OnPointerUp(e);
        Assert.Equal(["down", "up"], heard);
    }

    [Fact]
    public void WithoutRepeatingAHoldGivesOneLongPress()
    {
        var button = PressButton(repeating: false);
        var heard = Listen(button);
        button.OnPointerDown(new PointerEventData());
        // In three seconds a repeating button would fire at 1, 1.5, 2 and 2.5 s at least; this one
        // fires only once.
        Host.RunSeconds(3f);
        Assert.Equal(["down", "long"], heard);
    }
}
