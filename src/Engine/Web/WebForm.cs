using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// Form fields for a request body. Text fields alone are sent url-encoded
/// ("application/x-www-form-urlencoded"); a form with binary data, or one marked
/// <see cref="Multipart"/>, is sent as "multipart/form-data".
/// </summary>
public sealed class WebForm
{
    private readonly List<Entry> _entries = new();

    /// <summary>Sends the fields as multipart even when there is no binary data.</summary>
    public bool Multipart { get; set; }

    /// <summary>The number of fields (text and binary).</summary>
    public int Count => _entries.Count;

    /// <summary>True when the form goes out as multipart.</summary>
    public bool IsMultipart => Multipart || _entries.Exists(e => e.Data is not null);

    /// <summary>Adds a text field; fields keep their order and a name may repeat.</summary>
    public WebForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _entries.Add(new Entry(name, value ?? string.Empty, null, null, null));
        return this;
    }

    /// <summary>Adds a number as a text field (invariant form).</summary>
    public WebForm AddField(string name, long value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a binary part (the form becomes multipart).</summary>
    public WebForm AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        _entries.Add(new Entry(name, null, data, fileName, mimeType));
        return this;
    }

    /// <summary>The value of the first text field named <paramref name="name"/>, or null.</summary>
    public string? GetField(string name) => _entries.Find(e => e.Name == name && e.Text is not null)?.Text;

    internal HttpContent BuildContent()
    {
        if (!IsMultipart)
        {
            return new FormUrlEncodedContent(_entries.Select(e => new KeyValuePair<string, string>(e.Name, e.Text!)));
        }
        var multipart = new MultipartFormDataContent();
        foreach (var e in _entries)
        {
            if (e.Data is null)
            {
                multipart.Add(new StringContent(e.Text!), e.Name);
                continue;
            }
            var part = new ByteArrayContent(e.Data);
            part.Headers.ContentType = new MediaTypeHeaderValue(e.MimeType ?? "application/octet-stream");
            multipart.Add(part, e.Name, e.FileName ?? e.Name);
        }
        return multipart;
    }

    private sealed record Entry(string Name, string? Text, byte[]? Data, string? FileName, string? MimeType);
}
