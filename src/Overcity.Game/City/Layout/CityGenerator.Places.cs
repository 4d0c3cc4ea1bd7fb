/*
 * Picks the named places out of a finished layout and traces the race route round the outer
 * streets. MakePlaces runs near the end of Run because it reads the blocks, buildings, plaza,
 * casino and sidewalk markers that earlier steps leave in shared fields. It draws no random
 * numbers: distances decide and building ids or list order break ties, so the same layout gives
 * the same places. It also changes the layout once, when a shop becomes the second cinema.
 * RaceLoop needs the road graph, as it walks the links and turns made by MakeRoadGraph.
 */
using System.Numerics;

namespace Overcity.Game.City.Layout;

// The named places: picked from what the blocks hold, so each exists in every city.
internal sealed partial class CityBuilder
{
    private CityPlaces MakePlaces()
    {
        float top = CityMetrics.SidewalkTop;
        var downtown = blocks.First(b => b.Column == downtownColumn && b.Row == downtownRow).Lot.Center;
        var square = plazaSquare;
        var startAt = new Vector3(square.Center.X - 9f, top, square.MinZ + 7f);
        var toDowntown = downtown - startAt;
        var hero = new Place("hero start", PlaceKind.HeroStart, startAt, Yaw(toDowntown with { Y = 0 }), 2f);
        var places = new CityPlaces(hero, RaceLoop());

        places.Add(new Place("casino entrance", PlaceKind.CasinoEntrance, casino!.Entrance, Yaw(casino.Front), 3f, casino.Id));
        places.Add(new Place("cinema 1", PlaceKind.Cinema, plazaCinema!.Entrance, Yaw(plazaCinema.Front), 3f, plazaCinema.Id));
        // The second cinema is the shop building farthest from the plaza; the shop the nearest to it.
        var shops = buildings.Where(b => b.District == DistrictKind.Shopping).OrderBy(b => Vector3.DistanceSquared(b.Footprint.Center, square.Center)).ThenBy(b => b.Id).ToList();
        // Needs at least one shopping building; with just one, the cinema and the shop front share
        // it.
        var farShop = shops[^1];
        // Ids serve as list indexes here, so a building's id must equal its position in the list.
        buildings[farShop.Id] = farShop with { Sign = CinemaSign };
        places.Add(new Place("cinema 2", PlaceKind.Cinema, farShop.Entrance, Yaw(farShop.Front), 3f, farShop.Id));
        var shop = shops[0];
        places.Add(new Place("shop front", PlaceKind.ShopFront, shop.Entrance, Yaw(shop.Front), 3f, shop.Id));

        places.Add(new Place("plaza 1", PlaceKind.Plaza, square.Center + new Vector3(0f, top, -12f), 0f, MathF.Min(square.Width, square.Depth) * 0.5f));
        var sq = squareBlock!.Lot;
        places.Add(new Place("plaza 2", PlaceKind.Plaza, sq.Center + new Vector3(0f, top, -8f), 0f, MathF.Min(sq.Width, sq.Depth) * 0.5f));
        // Same centre as plaza 2, but sized 2 m smaller.
        places.Add(new Place("hold area", PlaceKind.HoldArea, sq.Center + new Vector3(0f, top, -8f), 0f, MathF.Min(sq.Width, sq.Depth) * 0.5f - 2f));
        int n = 1;
        foreach (var cp in carParkBlocks)
        {
            // The way in is from the sidewalk on the car park's south side.
            var gate = new Vector3(cp.Lot.Center.X, top, (cp.Kerb.MinZ + cp.Lot.MinZ) * 0.5f);
            places.Add(new Place($"car park {n++}", PlaceKind.CarPark, gate, 0f, MathF.Max(cp.Lot.Width, cp.Lot.Depth) * 0.5f));
        }
        var house = buildings.Where(b => b.District == DistrictKind.Residential).OrderBy(b => Vector3.DistanceSquared(b.Footprint.Center, sq.Center)).ThenBy(b => b.Id).First();
        // Houses stand behind a 3 m front garden: the place is at the gate on the sidewalk.
        places.Add(new Place("burning building", PlaceKind.BurningBuilding, house.Entrance + house.Front * 3f, Yaw(house.Front), 6f, house.Id));

        // Job spots and taxi stops spread over the city: each the sidewalk marker farthest from those taken.
        var taken = new List<Vector3> { startAt };
        // Nearest distance to the taken points is a marker's score, and the highest score wins.
        // Starting bestD at -1 lets a marker at distance zero still win, so too few markers means
        // repeats; ties keep the earlier marker.
        for (int k = 0; k < 14; k++)
        {
            Spot best = default;
            float bestD = -1f;
            foreach (var m in markers)
            {
                float d = float.MaxValue;
                foreach (var t in taken) d = MathF.Min(d, Vector3.DistanceSquared(t, m.Position));
                if (d > bestD) { bestD = d; best = m; }
            }
            var at = best.Position - Vector3.UnitY * CityMetrics.MarkerHeight;
            taken.Add(best.Position);
            // k 0 to 7 gives job spots 1 to 8, and k 8 to 13 gives taxi stops 1 to 6.
            places.Add(k < 8 ? new Place($"job spot {k + 1}", PlaceKind.JobSpot, at, best.Yaw, 10f)
                             : new Place($"taxi stop {k - 7}", PlaceKind.TaxiStop, at, best.Yaw, 3f));
        }
        return places;
    }

    /// <summary>The ring road round the waterfront, clockwise: right turns at the four corners.</summary>
    private RoadLoop RaceLoop()
    {
        int last = Lines - 1;
        // Starts at the south-west corner heading north, in lane 0.
        int start = exits[(junctionIds[0, 0], 0, 0)];
        var ids = new List<int>();
        int current = start;
        float length = 0f;
        // The guard bounds the walk; reaching it would return the points gathered so far.
        for (int guard = 0; guard < 100000; guard++)
        {
            ids.Add(current);
            var p = points[current];
            // Off a junction, Next[0] stays in the lane, because Lanes adds its lane-change links
            // after those along the lane.
            int next;
            if (p.Kind == RoadPointKind.JunctionEntry)
            {
                var (i, j) = entryJunction[current];
                // The mask folds negative yaws into 0 to 3: -90 gives -1, which becomes 3, west.
                int heading = (int)MathF.Round(p.Yaw / 90f) & 3;
                bool corner = (i == 0 || i == last) && (j == 0 || j == last);
                int dOut = corner ? Compass.Right(heading) : heading;
                var path = turns[(current, dOut)];
                // Skips both ends of the path: the entry is already in ids, and the exit is added
                // on the next round.
                for (int k = 1; k < path.Count - 1; k++)
                {
                    length += Vector3.Distance(points[ids[^1]].Position, points[path[k]].Position);
                    ids.Add(path[k]);
                }
                next = path[^1];
            }
            else next = p.Next[0];
            length += Vector3.Distance(points[ids[^1]].Position, points[next].Position);
            // The closing hop is already in the length, while the start point is not listed twice.
            if (next == start) break;
            current = next;
        }
        return new RoadLoop("waterfront ring", ids, length);
    }
}
