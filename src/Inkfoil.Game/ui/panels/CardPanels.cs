namespace Inkfoil.Game;

/// <summary>Weapons, hats and colours.</summary>
public sealed class UIPanelCustomize : UIPanel<UIPanelCustomize>
{
    public Button? CloseButton;

    internal static UIPanelCustomize Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelCustomize>(uiRoot, 40);
        UiKit.Backdrop(p.transform, blocks: false, dim: 0.25f);
        var card = UiKit.Card(p.transform, new Vector2(940f, 1000f), "装扮");
        UiKit.Label(card, "Hint", "武器、帽子与颜色", 48f, UiStyle.InkSoft, UiKit.Center, new Vector2(0f, 100f), new Vector2(800f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiStyle.Paper, Close);
        return p;
    }

    protected override void OnOpen()
    {
        UIPanelGame.Close();
        UIPanelMenu.Close();
    }

    protected override void OnClose()
    {
        UIPanelMenu.Open();
        UIPanelGame.Open();
    }
}

/// <summary>A weapon has been unlocked.</summary>
public sealed class UIPanelWeaponUnlock : UIPanel<UIPanelWeaponUnlock>
{
    public Button? ContinueButton;

    internal static UIPanelWeaponUnlock Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelWeaponUnlock>(uiRoot, 50);
        UiKit.Backdrop(p.transform, blocks: true);
        var card = UiKit.Card(p.transform, new Vector2(860f, 800f), "新武器!");
        p.ContinueButton = UiKit.Button(card, "ContinueButton", "继续", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiStyle.Affordable, Close,
            textColor: UiStyle.White);
        return p;
    }
}
