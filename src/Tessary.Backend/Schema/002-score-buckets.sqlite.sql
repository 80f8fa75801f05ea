-- Players per band of 1024 points, kept by triggers, so a rank is a sum over bands plus a count inside one band.
CREATE TABLE score_buckets (
    bucket BIGINT PRIMARY KEY,
    players BIGINT NOT NULL
);
INSERT INTO score_buckets (bucket, players) SELECT score / 1024, COUNT(*) FROM scores GROUP BY score / 1024;
CREATE TRIGGER scores_bucket_insert AFTER INSERT ON scores BEGIN
    -- Not INSERT OR IGNORE: an upsert that fires the trigger would impose its own conflict handling.
    INSERT INTO score_buckets (bucket, players) SELECT NEW.score / 1024, 0
    WHERE NOT EXISTS (SELECT 1 FROM score_buckets WHERE bucket = NEW.score / 1024);
    UPDATE score_buckets SET players = players + 1 WHERE bucket = NEW.score / 1024;
END;
CREATE TRIGGER scores_bucket_update AFTER UPDATE OF score ON scores WHEN OLD.score / 1024 <> NEW.score / 1024 BEGIN
    UPDATE score_buckets SET players = players - 1 WHERE bucket = OLD.score / 1024;
    INSERT INTO score_buckets (bucket, players) SELECT NEW.score / 1024, 0
    WHERE NOT EXISTS (SELECT 1 FROM score_buckets WHERE bucket = NEW.score / 1024);
    UPDATE score_buckets SET players = players + 1 WHERE bucket = NEW.score / 1024;
END;
CREATE TRIGGER scores_bucket_delete AFTER DELETE ON scores BEGIN
    UPDATE score_buckets SET players = players - 1 WHERE bucket = OLD.score / 1024;
END;
