/*
 * Turns a replay's bytes into a ReplayState in two steps on one reader: readStringLibrary consumes
 * the version and header, then readRecords takes all that is left, using the library and version
 * from the first step. Each record is unwrapped, its inner message decoded, and the result filed
 * either in a track per state key or in the main list. Both kinds of list keep recording order,
 * which the forward scans of ReplayJumpPlan depend on. A record that fails ends the read with an
 * InvalidDataException, so no partly filled ReplayState is returned.
 */
using System.Globalization;

namespace Platform;

/// <summary>
/// Reads a recorded match for playback. The data is untrusted: every read is bounded by the bytes left, and the first
/// record that cannot be read ends the whole read with an error naming its position.
/// </summary>
internal static class ReplayReader
{
    /// <summary>The stream's format version, checked against this build's, and the recording server's string library from its header.</summary>
    public static StringLibrary readStringLibrary(ExtendedBinaryReader reader, out short version)
    {
        // Checked before the read so that empty or one-byte data is reported with its byte count.
        if (reader.remaining < sizeof(short))
            throw new InvalidDataException("replayFormatVersion missing: replay data has " + reader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes");
        version = reader.ReadInt16();
        // Only an exact match passes: older and newer versions are both refused before any header
        // byte is read.
        if (version != NativeServerRealtimeSimulation.currentReplayFormatVersion)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "replayFormatVersion from data doesn't match current version: {0}, current version is: {1}", version, NativeServerRealtimeSimulation.currentReplayFormatVersion));
        }

        ReplayHeader header;
        try
        {
            header = ReplayHeader.readFrom(reader);
        }
        catch (Exception error)
        {
            // A header that throws and one that comes back null give the same text; only the inner
            // exception tells them apart.
            throw new InvalidDataException("replayHeader is null", error);
        }
        if (header?.allStringLibraryContents == null) throw new InvalidDataException("replayHeader is null");
        var library = new StringLibrary();
        library.addStrings(header.allStringLibraryContents);
        return library;
    }

    /// <summary>Every record after the header of the <paramref name="dataLength"/> bytes, decoded into its message and sorted into the main list or its state's track.</summary>
    public static ReplayState readRecords(ExtendedBinaryReader reader, StringLibrary library, short version, int dataLength)
    {
        var mainList = new List<DeserializedRecordedUdpMessage>();
        var tracks = new Dictionary<int, ReplaySimulationStateTrack>();
        // Ends only at exactly zero bytes left, so trailing bytes are read as another record. Data
        // with no records gives an empty ReplayState.
        while (reader.remaining > 0)
        {
            // Taken before the read, so the error names where the failing record starts and not
            // where the reader stopped.
            int position = reader.position;
            try
            {
                readRecord(reader, library, mainList, tracks);
            }
            catch (Exception error)
            {
                // The index counts main-list entries only: after 3 of those and 5 streamed updates
                // it says 3, so the position is what locates the record.
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "Exception while processing replay data, index was {0} replayFormatVersion={1}, position={2}, memoryStream.Length={3}",
                    mainList.Count, version, position, dataLength), error);
            }
        }

        return new ReplayState(tracks, mainList);
    }

    static void readRecord(ExtendedBinaryReader reader, StringLibrary library, List<DeserializedRecordedUdpMessage> mainList,
        Dictionary<int, ReplaySimulationStateTrack> tracks)
    {
        object? untyped = Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, library);
        if (untyped == null) throw new InvalidDataException("recordedUdpMessageUntyped is null");
        if (untyped is not RecordedUdpMessage record) throw new InvalidDataException("recordedUdpMessage is null");

        UdpMessage message = decodeRecordedMessage(record, library);
        var entry = new DeserializedRecordedUdpMessage
        {
            simulationTime = record.simulationTime,
            unscaledSimulationTime = record.unscaledSimulationTime,
            message = message,
            inboundStringLibraryOrNull = library,
        };
        switch (message)
        {
            case StateUpdatedDiffUdpMessage diff:
            {
                // ReplayJumpPlan builds its creation keys with the same buildKey, which is how a
                // track is matched to its state there.
                int key = SimulationState.buildKey(diff.id, diff.stateClassTypeId);
                var track = trackFor(tracks, key, diff.id);
                // A diff needs an earlier version to build on. trackFor has just made an empty
                // track for an unseen key, so a zero count means no full update came before; full
                // then diff passes, diff first ends the read.
                if (track.replayRecordedUdpMessages.Count == 0)
                    throw new InvalidDataException("First message in state track is a diff message, not yet supported: " + key.ToString(CultureInfo.InvariantCulture));
                entry.stateUpdatedDiffUdpMessage = diff;
                entry.stateVersion = diff.stateVersion;
                appendTo(track.replayRecordedUdpMessages, entry);
                break;
            }
            case StateUpdatedUdpMessage full:
            {
                var track = trackFor(tracks, SimulationState.buildKey(full.id, full.stateClassTypeId), full.id);
                entry.stateUpdatedUdpMessage = full;
                entry.stateVersion = full.stateVersion;
                appendTo(track.replayRecordedUdpMessages, entry);
                break;
            }
            default:
                appendTo(mainList, entry);
                break;
        }
    }

    static void appendTo(List<DeserializedRecordedUdpMessage> list, DeserializedRecordedUdpMessage entry)
    {
        // Read before the Add, so it equals the entry's own position: 0 for the first, 1 for the
        // second. Inserting into or removing from the list later would break this.
        entry.trackIndex = list.Count;
        entry.replayRecordedUdpMessages = list;
        list.Add(entry);
    }

    static ReplaySimulationStateTrack trackFor(Dictionary<int, ReplaySimulationStateTrack> tracks, int key, int stateId)
    {
        if (!tracks.TryGetValue(key, out var track))
        {
            track = new ReplaySimulationStateTrack { stateId = stateId };
            tracks[key] = track;
        }
        return track;
    }

    /// <summary>The recorded bytes as the message class registered under the record's name.</summary>
    static UdpMessage decodeRecordedMessage(RecordedUdpMessage record, StringLibrary library)
    {
        object decoded;
        try
        {
            StaticSerialization.initialize();
            // The null test comes first because a dictionary lookup throws on a null key. The
            // throw below is caught by this method's own catch, so the unknown name appears in an
            // inner exception.
            if (record.messageSerializationName == null
                || !StaticSerialization.registeredSerializersBySerializationName.TryGetValue(record.messageSerializationName, out var registration))
            {
                throw new InvalidDataException("No serializer registered for recorded message: " + (record.messageSerializationName ?? "<null>"));
            }
            decoded = Serialization.deserialize_untyped(record.serializedMessage, registration.representedType, NativeSimulationGlobals.current.includeHeaderInUdpMessages, library);
        }
        catch (Exception error)
        {
            throw new InvalidDataException("Exception while deserializing replay message", error);
        }
        // The cast gives null for a null result and for a registered type that is no UdpMessage,
        // so both end here.
        return decoded as UdpMessage ?? throw new InvalidDataException("message is null after case");
    }
}
