namespace Flume.Engine.Services;

/// <summary>The game's sound effects, one per event the game raises through <see cref="IAudio"/>.</summary>
public enum SoundEvent
{
    /// <summary>The countdown's "3".</summary>
    CountdownThree,

    /// <summary>The countdown's "2".</summary>
    CountdownTwo,

    /// <summary>The countdown's "1".</summary>
    CountdownOne,

    /// <summary>The countdown's "GO!".</summary>
    CountdownGo,

    /// <summary>A racer leaves the tube into free flight (a whoosh).</summary>
    Launch,

    /// <summary>A flying racer comes down on a tube (a splash).</summary>
    Landing,

    /// <summary>A racer dives into the finish pool.</summary>
    PoolDive,

    /// <summary>Two racers bump into each other.</summary>
    Bump,

    /// <summary>A rival knocked out by the player.</summary>
    KnockOut,

    /// <summary>A booster speeds a racer up.</summary>
    Booster,

    /// <summary>A racer crashes into an obstacle.</summary>
    ObstacleHit,

    /// <summary>A trampoline throws a racer up.</summary>
    Trampoline,

    /// <summary>The player picks up a coin on the track.</summary>
    CoinPickup,

    /// <summary>One coin of the finish coin burst arrives in the balance.</summary>
    CoinBurstTick,

    /// <summary>The kill combo bar rises after a knock-out.</summary>
    ComboFill,

    /// <summary>The fever run starts.</summary>
    FeverRun,

    /// <summary>The player finished the race.</summary>
    FinishFanfare,

    /// <summary>The player fell out of the race.</summary>
    GameOver,

    /// <summary>The player is put back into the race.</summary>
    Revive,

    /// <summary>A skin bought in the shop.</summary>
    ShopPurchase,

    /// <summary>A skin unlocked in the shop.</summary>
    ShopUnlock,

    /// <summary>A button pressed.</summary>
    UiClick,
}
