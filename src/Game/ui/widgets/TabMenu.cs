using System.Collections;
using Engine;

namespace Runtime;

public enum TabMenuControlMode
{
    /// <summary>Swiping the pages moves the tabs.</summary>
    PAGE_CONTROL_MENU = 0,
    /// <summary>Only the menu's own <see cref="TabMenu.ChangeTab"/> moves the tabs.</summary>
    MENU_CONTROL_PAGE = 1,
    TWO_WAY_CONTROL = 2,
}

/// <summary>One tab of a <see cref="TabMenu"/>: how it shows being picked, and whether it may be.</summary>
public class TabMenuItem : Component
{
    public virtual void PlaySwitchOnAnim() { }

    public virtual void PlaySwitchOffAnim() { }

    /// <summary>False keeps a tap on this tab from switching (a locked tab).</summary>
    public virtual bool ShouldSwitch(int i) => true;
}

/// <summary>
/// A tab bar over swipeable pages: the menu's children are the tabs, tab i showing page i of
/// <see cref="_Container"/>. Tapping a tab goes to its page when the tab allows it; swiping the
/// pages switches the tab, except in <see cref="TabMenuControlMode.MENU_CONTROL_PAGE"/>.
/// </summary>
public sealed class TabMenu : Component
{
    public const float ChangeDelay = 0.5f;

    public ScrollSnap? _Container;
    public TabMenuControlMode _ControlMode = TabMenuControlMode.PAGE_CONTROL_MENU;

    public readonly UIEvent OnMenuTabChanged = new();

    private int currTab;

    public int CurrentTab => currTab;

    protected override void Awake()
    {
        if (_Container == null)
        {
            Log.Error($"{nameof(TabMenu)} on \"{Name}\" has no pages to switch; its tabs do nothing.");
            return;
        }
        currTab = _Container.CurrentPage;
        for (var i = 0; i < Transform.ChildCount; i++) SwitchItem(i, i == currTab);
        _Container.OnPageChanged.AddListener(OnPanelChanged);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<Button>() is not { } button) continue;
            var index = i;
            var item = child.GetComponent<TabMenuItem>();
            button.OnClick.AddListener(() =>
            {
                if (item == null || item.ShouldSwitch(index)) _Container.GoToPage(index);
            });
        }
    }

    /// <summary>After a short pause, goes to page <paramref name="i"/>; the way the menu itself moves the tabs in <see cref="TabMenuControlMode.MENU_CONTROL_PAGE"/>.</summary>
    public Routine ChangeTab(int i) => StartRoutine(ChangingTab(i));

    private IEnumerator ChangingTab(int i)
    {
        yield return new WaitForSeconds(ChangeDelay);
        if (_Container == null) yield break;
        _Container.GoToPage(i);
        if (_ControlMode != TabMenuControlMode.MENU_CONTROL_PAGE) yield break;
        SwitchTabInternal(_Container.CurrentPage, false);
        OnMenuTabChanged.Invoke();
    }

    private void OnPanelChanged()
    {
        if (_ControlMode == TabMenuControlMode.MENU_CONTROL_PAGE || _Container == null) return;
        SwitchTabInternal(_Container.CurrentPage, false);
        OnMenuTabChanged.Invoke();
    }

    private void SwitchTabInternal(int i, bool forceRendering)
    {
        if (i < 0 || i >= Transform.ChildCount || (i == currTab && !forceRendering)) return;
        SwitchItem(currTab, false);
        SwitchItem(i, true);
        currTab = i;
    }

    private void SwitchItem(int i, bool on)
    {
        if (i < 0 || i >= Transform.ChildCount) return;
        var child = Transform.GetChild(i).SceneObject;
        var item = child.GetComponent<TabMenuItem>();
        if (item == null) child.SetActive(on);
        else if (on) item.PlaySwitchOnAnim();
        else item.PlaySwitchOffAnim();
    }
}
