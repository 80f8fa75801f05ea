-- Players per band of 1024 points, kept by triggers, so a rank is a sum over bands plus a count inside one band.
CREATE TABLE score_buckets (
    bucket BIGINT PRIMARY KEY,
    players BIGINT NOT NULL
);
INSERT INTO score_buckets (bucket, players) SELECT score / 1024, COUNT(*) FROM scores GROUP BY score / 1024;
-- Once per statement, with the rows it changed: a bulk insert touches each band once, not once per row.
CREATE FUNCTION scores_count_buckets() RETURNS trigger LANGUAGE plpgsql AS $$
BEGIN
    IF TG_OP = 'INSERT' THEN
        INSERT INTO score_buckets (bucket, players)
        SELECT score / 1024, COUNT(*) FROM new_rows GROUP BY score / 1024 ORDER BY 1
        ON CONFLICT (bucket) DO UPDATE SET players = score_buckets.players + excluded.players;
    ELSIF TG_OP = 'DELETE' THEN
        INSERT INTO score_buckets (bucket, players)
        SELECT score / 1024, -COUNT(*) FROM old_rows GROUP BY score / 1024 ORDER BY 1
        ON CONFLICT (bucket) DO UPDATE SET players = score_buckets.players + excluded.players;
    ELSE
        INSERT INTO score_buckets (bucket, players)
        SELECT bucket, SUM(change) FROM (
            SELECT score / 1024 AS bucket, 1 AS change FROM new_rows
            UNION ALL SELECT score / 1024, -1 FROM old_rows) AS moves
        GROUP BY bucket HAVING SUM(change) <> 0 ORDER BY 1
        ON CONFLICT (bucket) DO UPDATE SET players = score_buckets.players + excluded.players;
    END IF;
    -- Bands are locked in ascending order (ORDER BY above), so two players passing each other cannot deadlock.
    RETURN NULL;
END $$;
CREATE TRIGGER scores_buckets_insert AFTER INSERT ON scores REFERENCING NEW TABLE AS new_rows
    FOR EACH STATEMENT EXECUTE FUNCTION scores_count_buckets();
CREATE TRIGGER scores_buckets_update AFTER UPDATE ON scores REFERENCING OLD TABLE AS old_rows NEW TABLE AS new_rows
    FOR EACH STATEMENT EXECUTE FUNCTION scores_count_buckets();
CREATE TRIGGER scores_buckets_delete AFTER DELETE ON scores REFERENCING OLD TABLE AS old_rows
    FOR EACH STATEMENT EXECUTE FUNCTION scores_count_buckets();
