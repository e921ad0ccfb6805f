namespace Mahjong.Engine;

/// <summary>The "keep the first instance, destroy later duplicates" pattern of long-lived objects.</summary>
public static class Singleton
{
    /// <summary>
    /// Keeps <paramref name="self"/> as the instance when none is alive (and, unless told otherwise, keeps
    /// its object across scene loads); otherwise destroys the duplicate's object. Returns whether it was kept.
    /// </summary>
    public static bool KeepFirst<T>(T self, ref T? instance, bool keepAcrossSceneLoads = true) where T : Component
    {
        if (Component.IsAlive(instance) && !ReferenceEquals(instance, self) && ReferenceEquals(instance!.Engine, self.Engine))
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        if (keepAcrossSceneLoads)
        {
            self.SceneObject.KeepAcrossSceneLoads();
        }
        return true;
    }
}
