namespace Vetra;

/// <summary>Fetches of catalogue texts with values for their placeholders (the class name is spelled so).</summary>
public static class MessegeManagerUtility
{
    public static string ToMessage(int message_id) => MessageManager.instance.GetMessage(message_id, true);

    /// <summary>Puts the text of message <c>caset_message_ids[i]</c> into user entry i, then fetches <paramref name="message_id"/>.</summary>
    public static string ToMessage(int message_id, int[] caset_message_ids)
    {
        MessageManager m = MessageManager.instance;
        for (int i = 0; i < caset_message_ids.Length; i++)
            m.userControlCode.Add(i, m.GetMessage(caset_message_ids[i], false));
        return m.GetMessage(message_id, true);
    }

    /// <summary>Puts <c>caset_messages[i]</c> into user entry i, then fetches <paramref name="message_id"/>.</summary>
    public static string ToMessage(int message_id, string[] caset_messages)
    {
        MessageManager m = MessageManager.instance;
        for (int i = 0; i < caset_messages.Length; i++)
            m.userControlCode.Add(i, caset_messages[i]);
        return m.GetMessage(message_id, true);
    }
}
