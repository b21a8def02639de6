-- The app may name a match when it pays the entry fee and again when it settles it, so the server
-- books what an update is for instead of guessing from sums.
ALTER TABLE coin_matches ADD COLUMN match_key VARCHAR(40) NULL;
CREATE UNIQUE INDEX ix_coin_matches_key ON coin_matches (user_id, match_key);

-- A record keeps its match's key and the balances the player had when it was written: a settlement
-- sent from those balances is the app settling this record, whatever else moved the balance since.
ALTER TABLE game_records ADD COLUMN match_key VARCHAR(40) NULL;
ALTER TABLE game_records ADD COLUMN bonus_at_record BIGINT NULL;
ALTER TABLE game_records ADD COLUMN special_at_record BIGINT NULL;
ALTER TABLE game_records ADD COLUMN win_at_record BIGINT NULL;
CREATE INDEX ix_game_records_key ON game_records (user_id, match_key);
