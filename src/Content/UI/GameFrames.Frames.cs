/*
 * Assembles the level start, stage finish, level finish and in-level frames out of shared pieces.
 * Each frame builder calls Frame for a full-screen root, adds a tween, then hangs labels, bars and
 * panels on it and hands them to the components that update them. The three flow frames also use
 * Backdrop, Card and NextButton, and two of them share StagePanel. BuildStageItem and
 * BuildAmmoItem return parentless items of the kinds the stage list and ammo panel take as
 * prefabs. Sibling order matters throughout, since later siblings draw over earlier ones.
 */
using DorivIriver.Core;
using DorivIriver.Korvath.UI;
using Engine.UI;
using static Content.UI.HudStyle;

namespace Content.UI;

/// <summary>Builds the level-flow frames and the fight HUD from code: cards, backdrops, stage panels and the next button,
/// sizes in interface pixels. Each call makes a new frame; they are built once at boot, not per level.</summary>
public static partial class GameFrames
{
    /// <summary>
    /// Gives a frame its common settings: filling its parent, hidden at start, and animated with
    /// the shared durations. The caller gets the component as the result and the rectangle to fill
    /// through root.
    /// </summary>
    static T Frame<T>(string name, out RectTransform root) where T : UIFrame, new()
    {
        root = Rect(name, null).Stretch();
        var frame = root.SceneObject.AddComponent<T>();
        frame.isShownOnStart = false;
        frame.animated = true;
        frame.anim.ShowDuration = ShowDuration;
        frame.anim.HideDuration = HideDuration;
        return frame;
    }

    /// <summary>
    /// The element is what the tween follows, and pop is the part that springs in. Passing null, as
    /// the in-level frame does, leaves the tween without a pop target.
    /// </summary>
    static void AddTween(UIElement element, Transform? pop)
    {
        var tween = element.SceneObject.AddComponent<UIFrameTween>();
        tween.Element = element;
        tween.PopTarget = pop;
    }

    /// <summary>
    /// The alpha multiplies the fill's own transparency and does not replace it: if the fill had
    /// 0.6, passing 0.5 would give 0.3. The picture also catches the pointer, so touches beside the
    /// card do not reach what lies beneath.
    /// </summary>
    static RectTransform Backdrop(RectTransform root, float alpha = 1f)
    {
        var back = Rect("Backdrop", root).Stretch();
        var image = Fill(back, HudStyle.BackdropFill.WithAlpha(HudStyle.BackdropFill.A * alpha));
        // the 3D scene stays visible; the backdrop only lifts the card off it
        image.RaycastTarget = true;
        return back;
    }

    /// <summary>
    /// Returns the inner card, not the wrapper, so callers place children against the card's own
    /// width and height and can give it to AddTween. Scaling for fit and scaling for the pop then
    /// act on two different objects and do not overwrite each other.
    /// </summary>
    static RectTransform Card(RectTransform parent, string name, float width, float height)
    {
        // a short window or a large interface scale shrinks the card to fit, through a wrapper the pop tweens leave alone
        var fit = Rect(name + " fit", parent).Stretch();
        var card = Rect(name, fit).Place(0.5f, 0.5f, 0f, 0f, width, height);
        fit.SceneObject.AddComponent<FitInParent>().Content = card;
        Panel(card, HudStyle.PanelFill.WithAlpha(0.985f), 40);
        // a thin lighter rim along the top edge
        var rim = Rect("Rim", card);
        rim.AnchorMin = new Vector2(0f, 1f); rim.AnchorMax = Vector2.One; rim.Pivot = new Vector2(0.5f, 1f);
        // Insets the strip 40 from both sides and spans 4 to 10 below the top edge, so it is 6
        // high. On a card 880 wide it is 800 long.
        rim.OffsetMin = new Vector2(40f, -10f); rim.OffsetMax = new Vector2(-40f, -4f);
        Panel(rim, new Color(1f, 1f, 1f, 0.10f), 3, shadow: false);
        return card;
    }

    static UINextButton NextButton(RectTransform parent, string caption, Color color, float y)
    {
        var rt = Rect("Next button", parent).Place(0.5f, 0f, 0f, y, 560f, 150f);
        // With the pivot on the bottom edge, y is the gap below the button: 70 makes it cover 70
        // to 220 above the card's bottom.
        rt.Pivot = new Vector2(0.5f, 0f);
        var button = Button(rt, caption, color);
        var next = rt.SceneObject.AddComponent<UINextButton>();
        next.ClickButton = button;
        return next;
    }

    /// <summary>
    /// Here y is the centre line measured down from the parent's top: -470 makes the row cover 410
    /// to 530 below it. The panel is returned so that a caller can adjust it, as BuildStageFinish
    /// does.
    /// </summary>
    static UILevelStagePanel StagePanel(RectTransform parent, float y)
    {
        var rt = Rect("Stage panel", parent).Place(0.5f, 1f, 0f, y, 760f, 120f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var panel = rt.SceneObject.AddComponent<UILevelStagePanel>();
        // hidden until its frame shows it: every show fills the row afresh
        panel.isShownOnStart = false;
        panel.animated = true;
        panel.anim.ShowDuration = ShowDuration;
        panel.anim.HideDuration = HideDuration;
        panel.ArenaFallbackIcon = HudSprites.BossSkull;

        var list = rt.SceneObject.AddComponent<UIStageList>();
        list.AnimDuration = 0.8f;
        list.ItemPrefab = StageItem;
        panel.StageList = list;

        // the bar runs between the first and the last mark's centres
        var track = Rect("Progress", rt);
        track.AnchorMin = new Vector2(0f, 0.5f); track.AnchorMax = new Vector2(1f, 0.5f);
        // The anchors stretch the track across the row, and the negative width takes off half a
        // mark at each end: 760 - 110 leaves 650. The track is created before the items, so the
        // marks draw over it.
        track.SizeDelta = new Vector2(-StageItemSize, 22f);
        Panel(track, HudStyle.Track, 11, shadow: false);
        var fill = Rect("Fill", track).Stretch(3f, 3f, 3f, 3f);
        Panel(fill, Accent, 8, shadow: false);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The slider is a progress display, so the player must not be able to drag it.
        slider.Interactable = false;
        slider.FillRect = fill;
        list.ProgressSlider = slider;

        var items = Rect("Items", rt).Stretch();
        var layout = items.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        list.SpawnPivot = items;
        list.LayoutGroup = layout;
        return panel;
    }

    /// <summary>
    /// Used both for the size of a mark and for shortening the progress track, so the bar's ends
    /// stay on the outer marks' centres when this changes.
    /// </summary>
    public const float StageItemSize = 110f;

    /// <summary>
    /// Builds one mark in layers, from back to front: the disc of 110, the "Reached" disc inset by
    /// 8 to 94, and the icon inset by 22 to 66. The back disc therefore stays visible as a rim
    /// around the filler.
    /// </summary>
    static UIStageItem BuildStageItem()
    {
        var root = Rect("Stage item", null);
        root.SizeDelta = new Vector2(StageItemSize, StageItemSize);
        var item = root.SceneObject.AddComponent<UIStageItem>();
        var back = Fill(root, HudStyle.PanelRaised);
        back.Sprite = Sprites.Circle();
        root.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -6f);
        var filler = Rect("Reached", root).Stretch(8f, 8f, 8f, 8f);
        Fill(filler, Accent).Sprite = Sprites.Circle();
        item.Filler = filler;
        var icon = Rect("Icon", root).Stretch(22f, 22f, 22f, 22f);
        var iconImage = Fill(icon, HudStyle.TextColor);
        iconImage.Sprite = HudSprites.Skull;
        item.IconImg = iconImage;
        return item;
    }

    static UIFrame BuildLevelStart()
    {
        var frame = Frame<UILevelStartFrame>("Level start frame", out var root);
        Backdrop(root, 0.7f);
        var card = Card(root, "Card", 880f, 820f);
        AddTween(frame, card);

        var caption = Rect("Caption", card).Place(0.5f, 1f, 0f, -90f, 800f, 80f);
        Label(caption, "LEVEL", Heading, TextMuted);
        var number = Rect("Level number", card).Place(0.5f, 1f, 0f, -230f, 800f, 170f);
        var counter = number.SceneObject.AddComponent<UILevelCounter>();
        counter.text = BigLabel(number, "1", Big, Gold);

        StagePanel(card, -470f);
        // The stage panel is hidden at start and is shown through its frame, so it has to be
        // listed as a child element. StagePanel must have run first, because the lookup searches
        // the card's children and its result is taken as not null.
        frame.childElements.Add(card.GetComponentInChildren<UILevelStagePanel>()!);
        NextButton(card, "START", Go, 70f);
        return frame;
    }

    static UIFrame BuildStageFinish()
    {
        var frame = Frame<UIStageFinish>("Stage finish frame", out var root);
        Backdrop(root, 0.5f);
        var card = Card(root, "Card", 880f, 780f);
        AddTween(frame, card);

        var check = Rect("Check", card).Place(0.5f, 1f, 0f, -110f, 130f, 130f);
        Fill(check, Go).Sprite = HudSprites.Check;
        var title = Rect("Title", card).Place(0.5f, 1f, 0f, -250f, 820f, 120f);
        BigLabel(title, "STAGE CLEAR", Title * 0.8f, Gold);

        // The one difference from the start frame's panel: this row is told that it appears after
        // a stage has been cleared.
        StagePanel(card, -410f).AfterStageCleared = true;
        frame.childElements.Add(card.GetComponentInChildren<UILevelStagePanel>()!);
        NextButton(card, "NEXT", Go, 70f);
        return frame;
    }

    static UIFrame BuildLevelFinish()
    {
        var frame = Frame<UILevelFinishFrame>("Level finish frame", out var root);
        Backdrop(root, 0.8f);
        // Win and fail cards share this full-size parent, and the tween pops the parent, so one
        // tween serves whichever card is showing.
        var pop = Rect("Panels", root).Stretch();
        AddTween(frame, pop);

        // won
        var win = Card(pop, "Win panel", 880f, 900f);
        var winPanel = win.SceneObject.AddComponent<UIWinPanel>();
        // Both result cards are centred on the same spot. Each starts hidden, or they would cover
        // one another.
        winPanel.isShownOnStart = false;
        var title = Rect("Title", win).Place(0.5f, 1f, 0f, -120f, 820f, 140f);
        BigLabel(title, "VICTORY", Title, Gold);
        var row = Rect("Row caption", win).Place(0.5f, 1f, 0f, -250f, 820f, 60f);
        Label(row, "BOSSES BEATEN IN A ROW", Body, TextMuted);
        var count = Rect("Boss count", win).Place(0.5f, 1f, 0f, -390f, 820f, 170f);
        var countElement = count.SceneObject.AddComponent<UIBossBeatedCount>();
        countElement.text = BigLabel(count, "0", Big, HudStyle.TextColor);
        var recordBack = Rect("Record", win).Place(0.5f, 1f, 0f, -545f, 460f, 86f);
        Panel(recordBack, HudStyle.PanelRaised, 30, shadow: false);
        var recordText = Rect("Record text", recordBack).Stretch();
        var record = recordText.SceneObject.AddComponent<UIBossBeatedRecord>();
        // The count replaces {0}. The label's starting text is what this format gives for zero,
        // double space included, so its look does not shift at the first update.
        record.textFormat = "RECORD  {0}";
        record.text = OutlinedLabel(recordText, "RECORD  0", Body, Gold);
        NextButton(win, "NEXT", Go, 70f);

        // lost
        var fail = Card(pop, "Fail panel", 880f, 800f);
        var failPanel = fail.SceneObject.AddComponent<UIFailPanel>();
        failPanel.isShownOnStart = false;
        var skull = Rect("Skull", fail).Place(0.5f, 1f, 0f, -130f, 150f, 150f);
        Fill(skull, Fail).Sprite = HudSprites.Skull;
        var failTitle = Rect("Title", fail).Place(0.5f, 1f, 0f, -290f, 820f, 140f);
        BigLabel(failTitle, "DEFEATED", Title, Fail);
        var hint = Rect("Hint", fail).Place(0.5f, 1f, 0f, -410f, 800f, 60f);
        Label(hint, "You go on from the stage where you fell", Small, TextMuted);
        NextButton(fail, "RETRY", Accent, 70f);
        return frame;
    }

    static UIFrame BuildLevel()
    {
        var frame = Frame<UILevelFrame>("Level frame", out var root);
        // No pop target: the fight display is spread around the screen's edges and has no single
        // card to spring in.
        AddTween(frame, null);
        // nothing here is a pointer target: the finger anywhere is the joystick's

        // player health, top left
        var health = Rect("Player health", root).Place(0f, 1f, 36f, -36f, 500f, 96f);
        Panel(health, HudStyle.PanelFill, 30);
        var heart = Rect("Heart", health).Place(0f, 0.5f, 22f, 0f, 62f, 62f);
        Fill(heart, HudStyle.Health).Sprite = HudSprites.Heart;
        var hpBarRect = Rect("Bar", health).Place(0f, 0.5f, 100f, 0f, 374f, 44f);
        // The bar component sits on the whole health panel, while the bar it drives is the child
        // rectangle beside the heart.
        var playerBar = health.SceneObject.AddComponent<UIPlayerHealthBar>();
        playerBar.Bar = Bar(hpBarRect, HudStyle.Health);

        // stage counter, top right
        var stage = Rect("Stage counter", root).Place(1f, 1f, -36f, -36f, 300f, 96f);
        Panel(stage, HudStyle.PanelFill, 30);
        var stageText = Rect("Text", stage).Stretch();
        var counter = stageText.SceneObject.AddComponent<UIStageCounter>();
        counter.textFormat = "STAGE {0}";
        // Stages are counted from zero, so the offset turns index 0 into "STAGE 1", the same as
        // the label's starting text.
        counter.Offset = 1;
        counter.text = OutlinedLabel(stageText, "STAGE 1", Body, HudStyle.TextColor);

        // the stage's monsters, top centre (road and defence stages)
        var mobs = Rect("Stage monsters", root).Place(0.5f, 1f, 0f, -160f, 640f, 84f);
        Panel(mobs, HudStyle.PanelFill, 28);
        var mobIcon = Rect("Skull", mobs).Place(0f, 0.5f, 20f, 0f, 56f, 56f);
        Fill(mobIcon, Mobs).Sprite = HudSprites.Skull;
        var mobBarRect = Rect("Bar", mobs).Place(0f, 0.5f, 92f, 0f, 524f, 38f);
        var mobBar = mobs.SceneObject.AddComponent<UIStageMobsHealthBar>();
        mobBar.Bar = Bar(mobBarRect, Mobs);

        // the boss panel, top centre (arena stages)
        var boss = Rect("Boss panel", root).Place(0.5f, 1f, 0f, -160f, 720f, 130f);
        Panel(boss, HudStyle.PanelFill, 32);
        var bossIconBack = Rect("Icon back", boss).Place(0f, 0.5f, 18f, 0f, 100f, 100f);
        Fill(bossIconBack, HudStyle.PanelRaised).Sprite = Sprites.Circle();
        var bossIcon = Rect("Icon", bossIconBack).Stretch(12f, 12f, 12f, 12f);
        var bossIconImage = Fill(bossIcon, HudStyle.Boss);
        bossIconImage.Sprite = HudSprites.BossSkull;
        var bossName = Rect("Name", boss).Place(0f, 1f, 136f, -12f, 300f, 50f);
        bossName.Pivot = new Vector2(0f, 1f);
        OutlinedLabel(bossName, "BOSS", Body, HudStyle.Boss, TextAnchor.MiddleLeft);
        var bossBarRect = Rect("Bar", boss).Place(0f, 0f, 136f, 20f, 560f, 42f);
        var bossBar = boss.SceneObject.AddComponent<UIBossHealthBar>();
        // Hidden at start, since it would otherwise lie over the monsters' bar.
        bossBar.isShownOnStart = false;
        bossBar.Bar = Bar(bossBarRect, HudStyle.Boss);
        // The picture itself is handed over, so the bar can work on the icon. BossSkull is what it
        // holds until then.
        bossBar.BossIcon = bossIconImage;

        // ammunition, bottom right
        var ammo = Rect("Ammo panel", root).Place(1f, 0f, -36f, 36f, 520f, 112f);
        Panel(ammo, HudStyle.PanelFill, 30);
        // Room for twelve rounds at full width: 12 items of 25 plus 11 gaps of 4 make 344 of the
        // 348. A thirteenth would need 373.
        var items = Rect("Items", ammo).Place(0f, 0.5f, 24f, 0f, 348f, 70f);
        var row = items.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var countRect = Rect("Count", ammo).Place(1f, 0.5f, -20f, 0f, 130f, 80f);
        var ammoPanel = ammo.SceneObject.AddComponent<UIAmmoPanel>();
        ammoPanel.ItemPrefab = AmmoItem;
        ammoPanel.SpawnParent = items;
        ammoPanel.CountText = OutlinedLabel(countRect, "0", Heading, Ammo, TextAnchor.MiddleRight);

        // manual-aim crosshair
        var aimLayer = Rect("Aim", root).Stretch();
        var aim = aimLayer.SceneObject.AddComponent<UIPlayerAim>();
        aim.isShownOnStart = false;
        var cross = Rect("Crosshair", aimLayer).Place(0f, 0f, 0f, 0f, 130f, 130f);
        cross.Pivot = new Vector2(0.5f, 0.5f);
        var crossImage = Fill(cross, HudStyle.TextColor);
        crossImage.Sprite = HudSprites.Crosshair;
        cross.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(2f, -3f);
        aim.Aim = cross;
        return frame;
    }

    /// <summary>
    /// The empty and full pictures lie exactly on top of each other, and the item's state decides
    /// which is seen.
    /// </summary>
    static UIAmmoItem BuildAmmoItem()
    {
        var root = Rect("Ammo item", null);
        root.SizeDelta = new Vector2(25f, 64f);
        var item = root.SceneObject.AddComponent<UIAmmoItem>();
        var empty = Rect("Empty", root).Stretch();
        Fill(empty, AmmoEmpty).Sprite = HudSprites.Bullet;
        var full = Rect("Fill", root).Stretch();
        Fill(full, Ammo).Sprite = HudSprites.Bullet;
        item.EmptyStateObj = empty.SceneObject;
        item.FillStateObj = full.SceneObject;
        // Comes after both state objects are assigned, since the state is shown through them. A
        // new item starts out empty.
        item.SetState(UIAmmoItem.StateType.Empty);
        return item;
    }
}
