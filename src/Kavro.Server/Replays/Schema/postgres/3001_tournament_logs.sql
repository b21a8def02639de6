-- A tournament match has no game record: its log names the tournament and the match number instead.
ALTER TABLE match_logs ADD COLUMN tournament_id BIGINT NULL;
ALTER TABLE match_logs ADD COLUMN match_no INTEGER NULL;
CREATE UNIQUE INDEX ix_match_logs_tournament ON match_logs (user_id, tournament_id, match_no);
