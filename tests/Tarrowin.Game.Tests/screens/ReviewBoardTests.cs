using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The review board on a small boot: three good review texts (101 to 103) and two bad ones (201,
/// 202), at most 10 rows (constant 38). The mood counters of map 1 are set through the stored
/// record before the board opens.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class ReviewBoardTests : IDisposable
{
    private readonly FixtureData _data = new();
    private readonly TempFolder _saves = new("tarrowin-reviews-");
    private readonly GameRun _run;

    public ReviewBoardTests()
    {
        _data.Row("Evaluate", 1, ("Comments", "101"), ("GoodAndBad", "1"));
        _data.Row("Evaluate", 2, ("Comments", "102"), ("GoodAndBad", "1"));
        _data.Row("Evaluate", 3, ("Comments", "103"), ("GoodAndBad", "1"));
        _data.Row("Evaluate", 4, ("Comments", "201"), ("GoodAndBad", "0"));
        _data.Row("Evaluate", 5, ("Comments", "202"), ("GoodAndBad", "0"));
        _data.Row("Const", 38, ("Value", "10"));
        _run = GameRun.Boot(_data, _saves.Path, newGame: true);
        Assert.True(_run.RunUntilMain());
        _run.Seconds(0.1f);
    }

    public void Dispose()
    {
        _run.Quit();
        _data.Dispose();
        _saves.Dispose();
    }

    private CommentBoxUI Open(int good, int boring, int angry)
    {
        int map = Global.Instance.CurrentSceneId;
        Global.Instance.SetIntCache("Tarrowin.GoodComments" + map, good);
        Global.Instance.SetIntCache("Tarrowin.BoringNum" + map, boring);
        Global.Instance.SetIntCache("Tarrowin.AngryNum" + map, angry);
        EmotionModule.Instance.DeserilizeItem();
        BrenvoGames.Game.OpenForm("CommentBoxUI", "Default");
        return (CommentBoxUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommentBoxUI"))!.Logic;
    }

    [Theory]
    // good, bored, angry -> rating, its text, star fills, good share
    [InlineData(0, 0, 0, 5.0f, "5.0", new[] { 1f, 1f, 1f, 1f, 1f }, 100)]
    [InlineData(3, 1, 1, 3.8f, "3.8", new[] { 1f, 1f, 1f, 0.5f, 0f }, 60)]
    [InlineData(1, 0, 1, 3.0f, "3.0", new[] { 1f, 1f, 1f, 0f, 0f }, 50)]
    [InlineData(0, 2, 0, 3.6f, "3.6", new[] { 1f, 1f, 1f, 0.5f, 0f }, 33)]
    [InlineData(9, 0, 1, 4.6f, "4.6", new[] { 1f, 1f, 1f, 1f, 0.5f }, 90)]
    [InlineData(4, 0, 1, 4.2f, "4.2", new[] { 1f, 1f, 1f, 1f, 0f }, 80)]
    [InlineData(0, 0, 5, 1.6f, "1.6", new[] { 1f, 0.5f, 0f, 0f, 0f }, 16)]
    public void TheRatingStarsAndShareFollowTheMoodCounters(int good, int boring, int angry, float score, string text, float[] stars, int share)
    {
        var board = Open(good, boring, angry);
        Assert.Equal(score, board.Score, 4);
        Assert.Equal(text, board.ScoreText!.Text);
        Assert.Equal(stars, board.Stars.Select(s => s.FillAmount));
        Assert.Equal(share, (int)board.Goods);
        Assert.Contains(share.ToString(System.Globalization.CultureInfo.InvariantCulture), board.GoodText!.Text);
    }

    [Fact]
    public void RowsFollowTheCountersUnderTheCapAndNoTextRepeatsUntilItsKindRunsOut()
    {
        // No counters: one good row.
        var board = Open(0, 0, 0);
        Assert.Single(board.Rows);
        Assert.True(board.Rows[0].IsGood);
        board.Close(true);
        Assert.Empty(board.Rows);

        // 30 good and 10 bored or angry (share 75) under a cap of 10: 7 good and 3 bad rows.
        board = Open(30, 6, 4);
        Assert.Equal(10, board.Rows.Count);
        Assert.Equal(7, board.Rows.Count(r => r.IsGood));
        var good = board.Rows.Where(r => r.IsGood).Select(r => r.DecID).ToList();
        var bad = board.Rows.Where(r => !r.IsGood).Select(r => r.DecID).ToList();
        // Each kind's texts all appear once before the surplus rows get 0.
        Assert.Equal([0, 0, 0, 0, 101, 102, 103], good.Order());
        Assert.Equal([0, 201, 202], bad.Order());
        board.Close(true);

        // A new opening draws afresh.
        board = Open(2, 1, 0);
        Assert.Equal(3, board.Rows.Count);
        Assert.Equal(2, board.Rows.Count(r => r.IsGood));
        Assert.All(board.Rows, r => Assert.NotEqual(0, r.DecID));
        Assert.Equal(3, board.Rows.Select(r => r.DecID).Distinct().Count());
    }

    [Fact]
    public void TheVisitorLineFollowsTheCountEverySecondWhileOpen()
    {
        int map = Global.Instance.CurrentSceneId;
        Global.Instance.SetIntCache("Tarrowin.TotalCustomers" + map, 12);
        var board = Open(1, 0, 0);
        _run.Seconds(0.1f);
        Assert.Contains("12", board.ComeText!.Text);
        Global.Instance.SetIntCache("Tarrowin.TotalCustomers" + map, 13);
        EmotionModule.Instance.DeserilizeItem();
        _run.Seconds(1.1f);
        Assert.Contains("13", board.ComeText.Text);
    }
}

/// <summary>The review board on the real map 1 of a new game, before its first point has opened.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class ReviewBoardBeforeAnyGuestTests
{
    [Fact]
    public void TheRowsShowTheFaceOfAGuestKindTheMapWillSend()
    {
        using var run = new WorldRun();
        run.Seconds(0.1f);
        Assert.Empty(SpawnerManager.Instance._customerIds);
        using var log = new LogCapture();
        BrenvoGames.Game.OpenForm("CommentBoxUI", "Default");
        run.Seconds(0.1f);
        var board = (CommentBoxUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommentBoxUI"))!.Logic;
        Assert.Empty(log.Errors);
        // The first point of map 1 sends guests of kind 2: a face of one of its models.
        var tables = GameEntry.DataTable!;
        var faces = tables.GetDataTable<TBNpcBase>()!.GetDataRow(2)!.PrefabValues
            .SelectMany(p => tables.GetDataTable<TBCharacterPrefab>()!.GetDataRow(p)!.IconValues).ToHashSet();
        Assert.NotEmpty(board.Rows);
        Assert.All(board.Rows, r => Assert.Contains(r.IconName, faces));
    }
}
