using Lodestar.UI.Popup.Interface;

namespace UI.Popup.DurationLogPopup.Interface;

/// <summary>The popup that lists the start-up's timed steps.</summary>
public interface IUIDurationLogPopup : IUIPopup
{
    void Initialize(DurationLog log);
}
