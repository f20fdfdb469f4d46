using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Track;

/// <summary>One entry of the environment map: its widgets and the state they show.</summary>
public sealed class EnvironmentMapElement
{
    /// <summary>What a map entry shows.</summary>
    public enum MapElementState
    {
        SELECTED = 0,
        AVAILABLE = 1,
        LOCKED = 2,
        COMING_SOON = 3,
    }

    /// <summary>Fill of the entry: 1 for reached, 0 otherwise.</summary>
    public Slider m_Slider = null!;

    /// <summary>The environment's name.</summary>
    public Text m_MapName = null!;

    /// <summary>The environment's icon.</summary>
    public Image m_MapIcon = null!;

    /// <summary>Dimming of locked and coming-soon entries.</summary>
    public GameObject m_InactiveIndicator = null!;

    /// <summary>Shown on the selected entry.</summary>
    public GameObject m_Checkmark = null!;

    /// <summary>Selects the entry; usable only while selected or available.</summary>
    public Button m_Button = null!;

    /// <summary>Caption of an environment not yet available.</summary>
    public Text m_ComingSoonTxt = null!;

    /// <summary>Outline of the selected entry.</summary>
    public Image m_ActiveOutline = null!;

    /// <summary>Cloud cover of a coming-soon entry.</summary>
    public GameObject m_CloudMask = null!;

    /// <summary>The state shown now.</summary>
    public MapElementState State = MapElementState.LOCKED;

    /// <summary>Shows <paramref name="state"/>: dimming, clouds and caption, checkmark and outline, and whether the button works.</summary>
    public void SetMapTo(MapElementState state)
    {
        State = state;
        bool selected = state == MapElementState.SELECTED;
        bool open = selected || state == MapElementState.AVAILABLE;
        bool comingSoon = state == MapElementState.COMING_SOON;
        m_InactiveIndicator.SetActive(!open);
        m_CloudMask.SetActive(comingSoon);
        m_ComingSoonTxt.GameObject.SetActive(comingSoon);
        m_Checkmark.SetActive(selected);
        m_ActiveOutline.GameObject.SetActive(selected);
        m_Button.Interactable = open;
    }
}
