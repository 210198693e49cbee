namespace KavoAvatar;

public sealed partial class KavoClothManager
{
    /// <summary>The garment worn in one slot.</summary>
    public sealed class ClothInfo(string rig, string path)
    {
        /// <summary>The slot key.</summary>
        public string rig = rig;

        /// <summary>The asset path of the worn garment template.</summary>
        public string path = path;
    }
}
