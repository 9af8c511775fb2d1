using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class LevelStartTests
{
    internal static TestGame StartLevel(int level, int mode = 0, int character = 0)
    {
        return TestGame.StartLevel(level, mode, character);
    }

    [Fact]
    public void Smoke()
    {
        using var game = StartLevel(0);
        game.Advance(8);
        Assert.Equal("Gameplay1", game.ActiveScene);
    }
}
