using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

// The cards cover the player, so a word meant for the player while they are up (the shop asked for too early) takes
// the key hints' line for a moment instead of floating unseen above the player.
public sealed partial class FeatureSelectionUI
{
    /// <summary>Real seconds a notice holds the hints' line.</summary>
    public const float NoticeSeconds = 1.5f;

    public UIText? hintsLabel;
    public UIText? noticeLabel;

    private float _noticeUntil = -1f;

    public void ShowNotice(string text)
    {
        if (noticeLabel is null) return;
        noticeLabel.Text = text;
        noticeLabel.Visible = true;
        if (hintsLabel is not null) hintsLabel.Visible = false;
        _noticeUntil = Time.UnscaledTime + NoticeSeconds;
    }

    private void UpdateNotice()
    {
        if (_noticeUntil < 0f || Time.UnscaledTime < _noticeUntil) return;
        _noticeUntil = -1f;
        if (noticeLabel is not null) noticeLabel.Visible = false;
        if (hintsLabel is not null) hintsLabel.Visible = true;
    }
}
