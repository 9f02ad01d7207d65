/*
 * Lets voice chat calls go through without a voice service: the methods hold no state and share
 * nothing, so they can be called in any order and leave no recording, file or transfer behind.
 */
namespace Cradle.Host;

/// <summary>Voice chat has no service behind it here: every entry accepts its arguments and does nothing.</summary>
public static class VoiceManager
{
    /// <summary>
    /// The result is the constant 0, whatever the arguments; a null path is accepted too.
    /// </summary>
    public static int VoiceInit(uint context, uint appid, string? path, int isTest, int oversea) => 0;

    public static void VoiceLogin(string? tt, string? strGameServerID)
    {
    }

    public static void VoiceLogout()
    {
    }

    public static void VoiceRecordStart(string? strPath, int speech, string? strExt)
    {
    }

    public static void VoiceRecordStop()
    {
    }

    public static void VoicePlay(string? strPath, string? strURL, string? strExt)
    {
    }

    public static void VoiceStopPlay()
    {
    }

    public static void VoiceSpeechStart(string? strPath, string? strExt)
    {
    }

    public static void VoiceUpload(string? strPath, string? strID)
    {
    }

    public static void VoiceDownload(string? strURL, string? strPath, string? strID)
    {
    }
}
