namespace Flume.Game.Core;

/// <summary>Names fixed by the publisher's back end.</summary>
public static class Constants
{
    /// <summary>A/B cohort names as the publisher service reports them (compared exactly, case-sensitively).</summary>
    public static class ABTest
    {
        public const string c_AdFrequency120303 = "adsfreq120303";
        public const string c_NoObstacle = "noobstacle";
        public const string c_SmartBots = "smartbots";
        public const string c_Tube360 = "tube360";
        public const string c_Fever = "fever";
        public const string c_SelectableMap = "selectableMap";
        public const string c_DoubleCurrencyRV = "currencyDoubleRV";
        public const string c_WithMap4And5 = "WithMap4And5";
    }
}
