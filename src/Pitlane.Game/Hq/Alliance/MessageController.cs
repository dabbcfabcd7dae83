/*
 * Forms one chat row, with the sender above the text on a coloured background. The caller chooses
 * the colour through the flag given to Build, then fills the row with SetSender and SetMessage, in
 * either order.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>One chat line: who sent it and what, on the player's own colour or everyone else's.</summary>
public sealed class MessageController : Component
{
    public Label? m_message;
    public Label? m_sender;
    public Image? m_background;

    public void SetMessage(string text)
    {
        if (m_message is not null)
        {
            m_message.Text = text;
        }
    }

    public void SetSender(string username)
    {
        if (m_sender is not null)
        {
            m_sender.Text = username;
        }
    }

    public static MessageController Build(Component parent, bool own)
    {
        var row = AllianceUi.Row(parent, "Message", 104f, own ? Palette.AllianceOwn : Palette.AllianceOther);
        var line = row.SceneObject.AddComponent<MessageController>();
        line.m_background = row;
        line.m_sender = AllianceUi.Plain(row, "Sender", "", 24f, Palette.Credits);
        line.m_sender.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -8f), new Vector2(600f, 30f), new Vector2(0f, 1f));
        line.m_message = AllianceUi.Plain(row, "Text", "", 28f, Palette.Text, TextAlignment.UpperLeft);
        // The text fills the row inside these insets. The sender starts 8 below the top and is 30
        // high, so it ends at 38, and the top inset of 40 keeps the two apart.
        line.m_message.RectTransform.Stretch(20f, 6f, 20f, 40f);
        return line;
    }
}
