using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Core;

public class AutoPlayerTests
{
    [Fact]
    public void Its_flicks_throw_the_player_out_of_the_tube_now_and_then()
    {
        var game = new TestGame(seed: 2, autoplay: true, fromRace: 3);
        var gm = game.GameManager;
        int throws = 0;
        bool wasOnTube = true;
        for (int frame = 0; frame < 60 * 240 && throws == 0; frame++)
        {
            game.Step();
            var racer = gm.playerController.characterController;
            bool onTube = racer.characterStatus == CharController.CharacterStatus.OnTube;
            if (wasOnTube && racer.characterStatus == CharController.CharacterStatus.ControlJumped) throws++;
            wasOnTube = onTube;
        }
        Assert.True(throws > 0, "the autoplay player never swung the racer over the rim");
    }
}
