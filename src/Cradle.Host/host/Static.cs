using System.Text;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>Small helpers shared by the subsystems.</summary>
public static class Static
{
    /// <summary>UTF-8 up to, not including, the first zero byte; an array without one is decoded whole.</summary>
    public static string GetString(ReadOnlySpan<byte> bytes)
    {
        int end = bytes.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? bytes : bytes[..end]);
    }

    /// <summary>The text between the last "/" and the first "." after it. Backslashes are not separators.</summary>
    public static string GetFileTitle(string str)
    {
        int slash = str.LastIndexOf('/');
        string rest = slash >= 0 ? str[(slash + 1)..] : str;
        int dot = rest.IndexOf('.');
        return dot >= 0 ? rest[..dot] : rest;
    }

    /// <summary>Depth-first, pre-order search of the node and its descendants for an exact name.</summary>
    public static Node? Find(Node? trans, string strName)
    {
        if (trans == null)
        {
            return null;
        }
        if (string.Equals(trans.Name, strName, StringComparison.Ordinal))
        {
            return trans;
        }
        var children = trans.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node? found = Find(children[i], strName);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
