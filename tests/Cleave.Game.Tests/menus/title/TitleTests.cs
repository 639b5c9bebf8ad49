using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>The title after the real start-up: interactive, its stage strip by chapters, and what a tap starts.</summary>
public sealed class TitleTests : TitleFixture
{
    [Fact]
    public void The_start_up_ends_on_an_interactive_title_with_the_fade_gone()
    {
        Menu_Title title = Title;
        Assert.Contains(Menu_Title.MENU_NAME, ((Part_Main)PartManager.instance.currentExecutePart!).initializedMenus);
        Assert.True(title.isOpen);
        Assert.False(title.IsBlockInput());
        Fade fade = FadeManager.instance.GetFade<Fade>(FadeManager.eFadeType.Color)!;
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.DoesNotContain(_log, m => m.StartsWith("error", StringComparison.OrdinalIgnoreCase));
        // The opening stored when the title was last shown.
        Assert.InRange(new DateTime(Save.end_game_time), DateTime.Now.AddMinutes(-5), DateTime.Now);
        // The strip of the saved stage is up, with its lines laid out.
        Assert.True(title.isSetupedList);
        Assert.NotEmpty(title.GetListItems());
    }

    // Stage indices into the shipped table (chapters end at ids 6, 12 and 18: the boss stages),
    // the ids the strip shows, and which of them are bonus (B) or boss (X) stages.
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(2, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5, 6 })]   // the current stage ends the chapter: nothing after it
    [InlineData(6, new[] { 7, 8, 9, 10, 11, 12 })] // the first stage after a chapter's end starts the next
    [InlineData(10, new[] { 7, 8, 9, 10, 11, 12 })]
    [InlineData(17, new[] { 13, 14, 15, 16, 17, 18 })]
    public void The_strip_shows_the_chapter_of_the_current_stage_with_its_marks(int stage_index, int[] ids)
    {
        Save.stage = stage_index;
        Reopen();

        List<Content_ResultListItem> items = Title.GetListItems();
        Assert.Equal(ids, items.Select(i => i.stageId));
        int current_id = StageTable.stageTable[stage_index].id;
        for (int i = 0; i < items.Count; i++)
        {
            Content_ResultListItem item = items[i];
            MasterData_StageTable.StageTable row = StageTable.Find(item.stageId)!;
            bool grey = row.id > current_id;
            Assert.Equal(grey, item.isGlayOut);
            Assert.Equal((eStageType)row.stage_type, item.stageType);
            // Only the icon of the stage's type is shown.
            for (int t = 0; t < (int)eStageType.Max; t++)
                Assert.Equal(t == row.stage_type, item.icons[t]!.ActiveSelf);
            SceneObject icon = item.icons[row.stage_type]!;
            switch ((eStageType)row.stage_type)
            {
                case eStageType.Normal:
                    Assert.Equal(!grey, icon.Transform.Find("Active")!.SceneObject.ActiveSelf);
                    Assert.Equal(grey, icon.Transform.Find("Deactive")!.SceneObject.ActiveSelf);
                    string shown = grey ? "Deactive" : "Active";
                    Assert.Equal(row.id.ToString(), Child<Text>(icon.Transform, shown + "/Icon/Text").Value);
                    break;
                case eStageType.Bonus:
                    Assert.Equal(!grey, icon.Transform.Find("Active")!.SceneObject.ActiveSelf);
                    Assert.Equal(grey, icon.Transform.Find("Deactive")!.SceneObject.ActiveSelf);
                    break;
                case eStageType.Boss:
                    Assert.Equal(grey ? 0.3f : 1f, icon.GetComponent<Image>()!.Color.R, 3);
                    break;
            }
            // The current stage, and only it, pulses.
            bool pulsing = TweenUtility.IsPlaying(TweenUtility.GetTweens(item.Transform.Find("Root")), Content_ResultListItem.GROUP_ACTIVE);
            Assert.Equal(row.id == current_id, pulsing);
            // Lines join each item to the next, grey into a stage not reached; the last has none.
            RectTransform line = item.line!;
            if (i == items.Count - 1)
            {
                Assert.False(line.SceneObject.ActiveSelf);
                continue;
            }
            Assert.True(line.SceneObject.ActiveSelf);
            Color expected = items[i + 1].isGlayOut ? new Color(0.3f, 0.3f, 0.3f, 1f) : Color.White;
            Assert.Equal(expected, line.GetComponent<Image>()!.Color);
        }
        // Items are laid out left to right without overlapping: each is as wide as its icon plus the line's start.
        for (int i = 1; i < items.Count; i++)
            Assert.True(items[i].Transform.LocalPosition.X > items[i - 1].Transform.LocalPosition.X + 100f);
    }

    [Fact]
    public void Closing_returns_every_item_to_the_pool_white_again_and_reopening_reuses_them()
    {
        Save.stage = 0; // everything after stage 1 is grey, the boss badge too
        Reopen();
        List<Content_ResultListItem> first = Title.GetListItems();
        Content_ResultListItem boss = first[^1];
        Assert.Equal(eStageType.Boss, boss.stageType);

        System.Collections.IEnumerator? close = Co.Run(Title.Close());
        Assert.True(_host.RunUntil(() => !Co.IsRun(close), 120));
        Assert.Empty(Title.GetListItems());
        Assert.Equal(Color.White, boss.icons[(int)eStageType.Boss]!.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, boss.line!.GetComponent<Image>()!.Color);
        Assert.False(boss.SceneObject.ActiveSelf);

        Save.stage = 5; // now the boss is the current stage: lit, not compounded grey from before
        Co.Run(Title.Open(false));
        Assert.True(_host.RunUntil(IsInteractive, 240));
        List<Content_ResultListItem> second = Title.GetListItems();
        Assert.Equal(first.Select(i => i.SceneObject).ToHashSet(), second.Select(i => i.SceneObject).ToHashSet()); // the pool's own items again
        Assert.Equal(Color.White, second[^1].icons[(int)eStageType.Boss]!.GetComponent<Image>()!.Color);
    }

    // Chapters of small tables: 'E' marks an is_end row. The strip runs from the row after the
    // previous end (or the first row) to the next end (or the last row), both ends inclusive of
    // the current row's chapter.
    [Theory]
    [InlineData("1 2 3E 4 5 6E", 0, "1 2 3")]
    [InlineData("1 2 3E 4 5 6E", 2, "1 2 3")]
    [InlineData("1 2 3E 4 5 6E", 3, "4 5 6")]
    [InlineData("1 2 3E 4 5 6E", 5, "4 5 6")]
    [InlineData("1 2 3 4", 2, "1 2 3 4")]    // no ends: the whole table
    [InlineData("1E 2E 3E", 1, "2")]         // every row ends a chapter
    [InlineData("1 2E 3 4", 3, "3 4")]       // the last chapter runs to the end of the table
    [InlineData("1 2 3", 3, "")]             // an index past the table shows nothing
    [InlineData("1 2 3", -1, "")]
    public void A_chapter_is_the_rows_between_two_ends(string table, int stage_index, string expected)
    {
        MasterData_StageTable.StageTable[] rows = table.Split(' ').Select(r => new MasterData_StageTable.StageTable
        {
            id = int.Parse(r.TrimEnd('E')),
            is_end = r.EndsWith('E'),
        }).ToArray();

        List<MasterData_StageTable.StageTable> chapter = Menu_Title.CollectChapter(rows, stage_index);

        Assert.Equal(expected, string.Join(' ', chapter.Select(r => r.id)));
    }

    [Fact]
    public void The_title_offers_the_tap_to_start_with_the_stage_loaded_behind_it()
    {
        // Starting a stage needs the in-game menu "Canvas_InGame"; it loads the stage while the title is up.
        Menu_InGame in_game = ResourcePack.instance!.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU)!;
        Assert.NotNull(in_game.stage);
        Assert.True(Title.Transform.Find("TapToStart")!.SceneObject.ActiveSelf);
        Assert.NotNull(UiSystem.Current.Raycast(new System.Numerics.Vector2(540f, 960f)));
    }
}
