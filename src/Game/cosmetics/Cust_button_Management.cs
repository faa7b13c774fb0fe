using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The tab bar over the skin, hair and horn shops. Each tab button's parent has two children:
/// child 0 is the tab's look when not chosen, child 1 its look when chosen.
/// </summary>
public sealed class Cust_button_Management : Component
{
    public GameObject?[] buttons = [];
    public GameObject? Skin_view_popup;
    public GameObject? Hair_view_popup;
    public GameObject? Horn_view_popup;
    public int selectbuttonid;

    protected override void Start() => Change_Button_click();

    public void Skin_view() => Show(0);

    public void Hair_view() => Show(1);

    public void Horn_view() => Show(2);

    private void Show(int tab)
    {
        ShopRow.Click();
        selectbuttonid = tab;
        Skin_view_popup?.SetActive(tab == 0);
        Hair_view_popup?.SetActive(tab == 1);
        Horn_view_popup?.SetActive(tab == 2);
        Change_Button_click();
    }

    public void Change_Button_click()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var holder = buttons[i]?.transform.parent;
            if (holder is null || holder.childCount < 2) continue;
            var off = holder.GetChild(0).gameObject;
            var on = holder.GetChild(1).gameObject;
            if (i == selectbuttonid)
            {
                on.SetActive(true);
                off.SetActive(false);
            }
            else
            {
                off.SetActive(true);
                on.SetActive(false);
            }
        }
    }
}
