using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The backend's realtime database over its REST form: a node is read with GET and replaced with PUT of raw JSON
/// at its address + ".json", the signed-in user's id token in the query; an ordered query is a GET with the REST
/// form's orderBy, startAt, endAt and limit parameters, which the database serves only where its rules set an index
/// on the ordering child (".indexOn"). Keys are checked, and a written value is
/// checked to be JSON, before anything is sent.
/// </summary>
public sealed class CloudDatabase : IRealtimeDatabase
{
    private const string Service = "realtime database";

    private readonly CloudSettings settings;
    private readonly CloudSession session;

    internal CloudDatabase(CloudSettings settings, CloudSession session)
    {
        this.settings = settings;
        this.session = session;
        Root = DatabaseReferences.RootOf(this);
    }

    public DatabaseReference Root { get; }

    public async Task<DataSnapshot> ReadAsync(DatabaseReference at, CancellationToken cancel = default)
    {
        DatabaseKeys.Check(at.Segments);
        // The boards can be read by anyone, as the game does for a player who has not signed in.
        var response = await session.SendAsync(Service, token => new HttpRequestMessage(HttpMethod.Get, Address(at, token)), cancel, anonymous: true)
            .ConfigureAwait(false);
        if (!response.Ok) throw Failure(response);
        return DataSnapshot.FromJson(at.Key, response.Body);
    }

    public async Task<DataSnapshot> QueryAsync(DatabaseQuery query, CancellationToken cancel = default)
    {
        var at = query.Reference;
        DatabaseKeys.Check(at.Segments);
        query.Query.Check();
        string asked = QueryText(query.Query);
        var response = await session.SendAsync(Service, token => new HttpRequestMessage(HttpMethod.Get, Address(at, token, asked)), cancel, anonymous: true)
            .ConfigureAwait(false);
        if (!response.Ok) throw Failure(response);
        // The database sends the kept children as one object in no particular order; the query's order is restored here.
        return DataSnapshot.FromJson(at.Key, response.Body, query.Query);
    }

    /// <summary>The query's part of the address, each value written as JSON as the REST form wants it.</summary>
    private static string QueryText(ChildQuery query)
    {
        var text = new StringBuilder("orderBy=").Append(Uri.EscapeDataString(JsonSerializer.Serialize(query.OrderBy)));
        if (query.StartAt is { } start) text.Append("&startAt=").Append(ChildQuery.Format(start));
        if (query.EndAt is { } end) text.Append("&endAt=").Append(ChildQuery.Format(end));
        if (query.LimitToFirst is { } first) text.Append("&limitToFirst=").Append(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (query.LimitToLast is { } last) text.Append("&limitToLast=").Append(last.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return text.ToString();
    }

    public async Task WriteRawJsonAsync(DatabaseReference at, string json, CancellationToken cancel = default)
    {
        DatabaseKeys.Check(at.Segments);
        DatabaseKeys.CheckedValue(json);
        var response = await session.SendAsync(Service, token => new HttpRequestMessage(HttpMethod.Put, Address(at, token))
        {
            Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        }, cancel).ConfigureAwait(false);
        if (!response.Ok) throw Failure(response);
        // The database answers with what it stored; anything else means the write cannot be taken as done.
        try
        {
            JsonNode.Parse(response.Body);
        }
        catch (JsonException)
        {
            throw new ServiceException(ServiceError.InvalidData, "The realtime database confirmed the write with an answer that is not JSON.");
        }
    }

    private Uri Address(DatabaseReference at, string token, string query = "")
    {
        var path = new StringBuilder();
        foreach (string key in at.Segments) path.Append(Uri.EscapeDataString(key)).Append('/');
        if (path.Length > 0) path.Length--;
        string auth = token.Length == 0 ? "" : "auth=" + Uri.EscapeDataString(token);
        string all = query.Length == 0 ? auth : auth.Length == 0 ? query : query + "&" + auth;
        return CloudSettings.At(settings.DatabaseUrl, path + ".json" + (all.Length == 0 ? "" : "?" + all));
    }

    private static ServiceException Failure(CloudResponse response)
    {
        var failure = CloudHttp.Failure(Service, response);
        // A write the database's rules refuse comes back as 401 "Permission denied" even with a good token.
        if (failure.Error == ServiceError.InvalidToken && CloudHttp.ErrorText(response.Body) == "Permission denied")
            return new ServiceException(ServiceError.Failed, "The realtime database refused the request: permission denied.");
        return failure;
    }
}
