using System.Security.Cryptography;

namespace Cellblock.Content.Replay;

/// <summary>A short hash of every level file of a folder: a recording made on other levels says so when replayed.</summary>
public static class LevelFingerprint
{
    public static string Of(string folder)
    {
        using var sha = SHA256.Create();
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).ToList();
            files.Sort(StringComparer.Ordinal);
            foreach (var f in files)
            {
                var name = System.Text.Encoding.UTF8.GetBytes(f + "\n");
                sha.TransformBlock(name, 0, name.Length, null, 0);
                var body = File.ReadAllBytes(Path.Combine(folder, f));
                sha.TransformBlock(body, 0, body.Length, null, 0);
            }
        }
        sha.TransformFinalBlock([], 0, 0);
        return Convert.ToHexString(sha.Hash!)[..16].ToLowerInvariant();
    }
}
