using System;
using System.Buffers.Binary;
using System.IO;
using Engine.Content;

namespace Engine.Audio;

/// <summary>A sound by content path (a WAV file in content/); its length is known once the header was read.</summary>
[ContentType("audioClip")]
public sealed class AudioClip : DataAsset
{
    public AudioClip()
    {
    }

    public AudioClip(string path, float length = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.path = path;
        this.length = length;
        int slash = path.LastIndexOf('/');
        name = Path.GetFileNameWithoutExtension(slash >= 0 ? path[(slash + 1)..] : path);
    }

    /// <summary>The WAV file, relative to content/ and with its extension: "sounds/chime.wav".</summary>
    public string path { get; set; } = string.Empty;

    /// <summary>Seconds; 0 when not known.</summary>
    public float length { get; set; }

    public int channels { get; private set; }

    public int frequency { get; private set; }

    /// <summary>Reads the length, channels and rate from a RIFF/WAVE header; false when it is not one.</summary>
    public bool ReadWaveHeader(Stream stream)
    {
        Span<byte> header = stackalloc byte[12];
        if (stream.Read(header) != 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            return false;
        }
        int byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (stream.Read(format) != 16)
                {
                    return false;
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(format[8..]);
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate <= 0)
                {
                    return false;
                }
                length = size / (float)byteRate;
                return true;
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return false;
    }

    public override string ToString() => path;
}
