CREATE TABLE reset_codes (
    mobile     VARCHAR(20)  PRIMARY KEY,
    code_hash  VARCHAR(120) NOT NULL,
    expires_at BIGINT       NOT NULL,
    tries_left INTEGER      NOT NULL,
    spent      BOOLEAN      NOT NULL DEFAULT FALSE,
    created_at BIGINT       NOT NULL
);
