using System.Security.Cryptography;
using System.Text;

namespace ChromaMerge.Stats;

/// <summary>Turns an install id into the keyed hash that is stored in its place; the raw id is never kept.</summary>
public sealed class InstallIdHasher(string salt)
{
    private readonly byte[] _key = Encoding.UTF8.GetBytes(salt);

    public string Hash(string installId) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(installId)));
}
