using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Race;
using Flume.Game.Racers;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the labels over the racers from race.json's "labels": a bot's position indicator (place over flag and
/// nickname, kept off the player's racer on screen) and the player's nickname board.
/// </summary>
public static class LabelContent
{
    /// <summary>Adds a position indicator to <paramref name="bot"/>, hidden until the standings show it.</summary>
    public static CharPositionIndicatorController AttachIndicator(World world, CharController bot, RaceLabelData data)
    {
        var go = world.CreateObject("CharPositionIndicator", bot.Transform);
        var indicator = go.AddComponent<CharPositionIndicatorController>();
        indicator.charController = bot;
        var container = world.CreateObject("Container", go.Transform);
        indicator.Container = container;
        indicator.nickname = Line(world, container.Transform, "Nickname", data.height, data.nickSize, data.nickColor, bold: false, data);
        indicator.placeText = Line(world, container.Transform, "Place", data.height + data.lineGap, data.placeSize, data.placeColor, bold: true, data);
        bot.charPositionIndicatorController = indicator;
        container.SetActive(false);
        return indicator;
    }

    /// <summary>Adds the nickname board over the player's racer, and the node on its body that the bots' labels keep clear of.</summary>
    public static PlayerNicknameBoard AttachPlayerBoard(World world, CharController player, RaceLabelData data)
    {
        var keepClear = world.CreateObject("LabelKeepClear", player.charRigidContainer);
        keepClear.Transform.LocalPosition = new Vector3(0f, data.keepClearHeight, 0f);
        var go = world.CreateObject("PlayerNicknameBoard", player.Transform);
        var board = go.AddComponent<PlayerNicknameBoard>();
        board.charController = player;
        board.text = Line(world, go.Transform, "Text", data.height, data.nickSize, data.playerColor, bold: true, data);
        board.racerMiddle = keepClear.Transform;
        return board;
    }

    // One line of a label, at `height` over the label's node.
    private static WorldLabel Line(World world, Transform parent, string name, float height, float size, Engine.Rendering.Color color, bool bold,
        RaceLabelData data)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var label = go.AddComponent<WorldLabel>();
        label.Size = size;
        label.Color = color;
        label.Bold = bold;
        label.MinScreenSize = data.minScreenSize;
        label.KeepClearRadius = data.keepClearRadius;
        label.NearFade = data.nearCameraFade;
        return label;
    }
}
