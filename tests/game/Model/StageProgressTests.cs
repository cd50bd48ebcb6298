using App.GameScene.Libs.Rules;

namespace App.Tests.Model;

public sealed class StageProgressTests
{
    [Theory]
    [InlineData(6, 6, 7, 7)]        // the saved stage cleared: on to the next, which is saved
    [InlineData(6, 2, 6, 3)]        // a replay of stage 2: the saved stage stays, play goes on to 3
    [InlineData(6, 5, 6, 6)]        // the stage after replays, up to the saved one: still nothing skipped
    [InlineData(6, 9, 6, 10)]       // a stage past the saved one (opened from the command line) saves nothing
    [InlineData(1, 1, 2, 2)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)] // the last stage number there is stays, never wraps
    [InlineData(5, int.MaxValue, 5, int.MaxValue)]
    public void A_clear_moves_the_saved_stage_on_only_when_the_saved_stage_was_cleared(int saved, int cleared, int savedAfter, int next)
    {
        Assert.Equal(new StageProgress(savedAfter, next), StageProgress.AfterClear(saved, cleared));
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(6, 7)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_stage_jumped_to_from_the_debug_panel_goes_on_from_the_saved_stage(int saved, int after)
    {
        Assert.Equal(new StageProgress(after, after), StageProgress.AfterDebugClear(saved));
    }
}
