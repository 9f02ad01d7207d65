using Cradle.Engine.Audio;

namespace Cradle.Host;

public static partial class AudioManager
{
    /// <summary>One sound-effect channel.</summary>
    public sealed class AudioInfo
    {
        /// <summary>Exclusive group of the sound last started here; 0 for none.</summary>
        public int m_nExclusiveID;

        /// <summary>The channel's source; not looping.</summary>
        public AudioSource m_Audio = null!;

        /// <summary>The instance of the sound playing or last played here, or none. Holds the asset loaded.</summary>
        public PrefabObject? m_Object;
    }
}
