/*
 * Holds the skin list and a check that walks it once in index order, stopping at the first fault
 * and returning its field path and problem, or null when every entry passes.
 */
namespace Flume.Game.Data;

/// <summary>The shop's level data (data/shop.json): the skin catalogue, in item-index order.</summary>
public sealed class ShopData : ILevelDataChecked
{
    /// <summary>The skins; entry k is shop item k. Skins 0 and 1 are the ones racers recolour.</summary>
    [LevelDataMinCount(12)]
    public List<SkinData> skins = new();

    public (string field, string problem)? Check()
    {
        // Both sets fill as the loop runs, so a repeat is reported at the later entry: equal names
        // at 2 and 5 give "skins[5].name". Ordinal comparison keeps names differing only in case
        // distinct.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var models = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < skins.Count; i++)
        {
            string at = $"{nameof(skins)}[{i}]";
            var skin = skins[i];
            if (string.IsNullOrWhiteSpace(skin.name)) return ($"{at}.{nameof(SkinData.name)}", "empty name");
            if (!names.Add(skin.name)) return ($"{at}.{nameof(SkinData.name)}", $"\"{skin.name}\" is listed twice");
            if (string.IsNullOrWhiteSpace(skin.model)) return ($"{at}.{nameof(SkinData.model)}", "empty model name");
            if (!models.Add(skin.model)) return ($"{at}.{nameof(SkinData.model)}", $"\"{skin.model}\" is listed twice");
            if (skin.cost < 0) return ($"{at}.{nameof(SkinData.cost)}", "a price cannot be negative");
            // An achievementIndex left out stays at -1, so an achievement skin without one fails
            // here, while a coin skin passes.
            if (skin.sellType == Core.ShopItemSellType.Achievement && skin.achievementIndex < 0)
                return ($"{at}.{nameof(SkinData.achievementIndex)}", "an achievement skin needs the index of its achievement");
        }
        return null;
    }
}
